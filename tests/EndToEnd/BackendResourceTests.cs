using System.Text.Json;
using Engine.RaylibBackend.Hosting;

namespace EndToEnd;

/// <summary>What the backend holds natively: only the pictures a screen shows are loaded, and the memory report can
/// tell the C heap from other anonymous memory and from mapped files.</summary>
public sealed class BackendResourceTests() : ScratchFolderTests("dromlet-res-")
{
    public static TheoryData<string, string[]> Galleries => new()
    {
        // screen, the gallery pictures it loads: the page shown, its grey twin only while it is still open
        { "Win", ["milestone_2", "milestone_2_bg"] },
        { "WinComplete", ["milestone_5"] },
    };

    [SkippableTheory, MemberData(nameof(Galleries))]
    public void The_win_screen_loads_only_the_gallery_page_it_shows(string screen, string[] expected)
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var r = GameProcess.Run(DataDir, "wait 1.5\nquit\n", "--screen", screen);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        var backend = r.State!.Value.GetProperty("backend");
        var milestones = backend.GetProperty("texture_paths").EnumerateArray().Select(e => e.GetString()!)
            .Where(p => p.StartsWith("Sprites/milestone_", StringComparison.Ordinal)).Select(p => p["Sprites/".Length..]).Order().ToArray();
        Assert.Equal(expected, milestones);
        Assert.True(backend.GetProperty("texture_mb").GetDouble() < 20, $"textures loaded: {backend}");
    }

    public static TheoryData<string, string, double, double> ViewSizes => new()
    {
        // what runs (a previewed screen, or "" for the game itself), window, MB of textures expected
        { "Win", "540x960", 0.0, 5.0 }, // the gallery's 800 x 1000 pages at half size: never drawn larger
        { "Win", "1080x1920", 8.0, 20.0 }, // at the design size they are drawn at their own size
        // the game loads every interface picture behind its loading screen: about 8 MB at half size, 20 at full
        { "", "540x960", 4.0, 12.0 },
        { "", "1080x1920", 16.0, 30.0 },
    };

    [SkippableTheory, MemberData(nameof(ViewSizes))]
    public void Large_pictures_are_held_at_the_size_of_the_view(string screen, string window, double minMb, double maxMb)
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        string[] args = screen == "" ? ["--window", window] : ["--screen", screen, "--window", window];
        // the game's preloading takes a frame a picture; 2.5 s is long enough for all of them
        var r = GameProcess.Run(DataDir, screen == "" ? "wait 2.5\nquit\n" : "wait 1.5\nquit\n", args);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        var backend = r.State!.Value.GetProperty("backend");
        double mb = backend.GetProperty("texture_mb").GetDouble();
        Assert.True(mb >= minMb && mb <= maxMb, $"{mb} MB of textures at {window}, expected {minMb}-{maxMb}: {backend}");
    }

    [SkippableTheory]
    [InlineData("540x960", 40)] // body text is drawn at half size: its face is baked so, a 1024 x 1024 atlas
    [InlineData("1080x1920", 80)] // at the design size every face has the full atlas
    public void Font_atlases_are_baked_at_the_size_text_is_drawn(string window, int bodyPx)
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var r = GameProcess.Run(DataDir, "wait 1.5\nquit\n", "--screen", "Home", "--window", window);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        var atlases = r.State!.Value.GetProperty("backend").GetProperty("font_atlases");
        var body = atlases.GetProperty("Inter-Regular");
        Assert.Equal(bodyPx, body.GetProperty("px").GetInt32());
        Assert.Equal(bodyPx == 40 ? 1024 : 2048, body.GetProperty("width").GetInt32());
        // an atlas is only coverage: its alpha alone, one byte a texel
        foreach (var face in atlases.EnumerateObject()) Assert.Equal(1, face.Value.GetProperty("bytes_per_texel").GetInt32());
        // No face is drawn much larger than its atlas, unless the atlas is already full size: the home title, drawn
        // larger than the body text, has had its face baked again.
        foreach (var face in atlases.EnumerateObject())
        {
            int px = face.Value.GetProperty("px").GetInt32();
            double drawn = face.Value.GetProperty("largest_drawn_px").GetDouble();
            Assert.True(px == 80 || drawn <= px * 1.15, $"{face.Name} drawn at {drawn} px per em from a {px} px atlas: {atlases}");
        }
        Assert.True(atlases.GetProperty("Quicksand-Bold").GetProperty("largest_drawn_px").GetDouble() > 46, $"the title is not drawn large: {atlases}");
    }

    [Fact]
    public void The_smaps_split_adds_resident_kilobytes_by_kind_of_mapping()
    {
        string[] smaps =
        [
            "55d0c0a00000-55d0c0b00000 r-xp 00000000 08:01 1234    /usr/bin/dotnet",
            "Size:               1024 kB",
            "Rss:                 300 kB",
            "Pss:                 300 kB",
            "55d0c1000000-55d0c3000000 rw-p 00000000 00:00 0       [heap]",
            "Rss:               20000 kB",
            "7f0000000000-7f0004000000 rw-p 00000000 00:00 0 ",
            "Rss:                5000 kB",
            "7f0010000000-7f0010100000 rw-p 00000000 00:00 0",
            "Rss:                 100 kB",
            "7f0020000000-7f0020004000 rw-s 00000000 00:01 99      /memfd:doublemapper (deleted)",
            "Rss:                  16 kB",
            "7ffc00000000-7ffc00021000 rw-p 00000000 00:00 0       [stack]",
            "Rss:                 132 kB",
            "VmFlags: rd wr mr mw me gd ac",
        ];
        var (heap, anon, file) = ProcessMemory.ParseSmaps(smaps);
        Assert.Equal(20000, heap);
        Assert.Equal(5000 + 100 + 132, anon);
        Assert.Equal(300 + 16, file);
    }

    [SkippableFact]
    public void The_split_of_this_process_is_resident_on_linux()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "only Linux has /proc/self/smaps");
        var split = ProcessMemory.Read();
        Assert.True(split.FileMb > 0 && split.AnonMb > 0, $"split {split}");
        Skip.If(split.MallocUsedMb == 0 && split.MallocFreeMb == 0, "the C library does not report its heap (no mallinfo2)");
        Assert.True(split.MallocUsedMb > 0, $"split {split}");
    }
}
