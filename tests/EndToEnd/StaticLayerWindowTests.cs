namespace EndToEnd;

/// <summary>The still board (slab, tiles, rims, generator holders) drawn from its cached picture, as the game does by
/// default, looks pixel for pixel as when it is drawn every frame (<c>--no-static-layer</c>): after a swipe whose
/// landings dip the tiles, after the window is resized, and on a level played through the game controller.</summary>
public sealed class StaticLayerWindowTests() : ScratchFolderTests("dromlet-layer-")
{
    // Level 3 has two generators with their holders; the swipe left lands coins on towers (their tiles dip) and
    // collects five. The wider window then letterboxes the view at another size.
    private const string DipAndResize = """
        wait 1.0
        key Left
        wait 2.0
        screenshot {0}/after-dip.png
        wait 0.3
        window 720 1080
        wait 1.0
        screenshot {0}/after-resize.png
        wait 0.3
        quit
        """;

    // Level 5 through the controller: the goal corner over the board, two swipes that move towers, each shot taken
    // once everything has settled (mid-animation pictures differ from run to run with the clock).
    private const string TwoMoves = """
        wait 1.5
        key Left
        wait 2.0
        screenshot {0}/after-move.png
        key Up
        wait 2.5
        screenshot {0}/after-second-move.png
        wait 0.3
        quit
        """;

    public static TheoryData<string, string, string[], string[], int> Cases => new()
    {
        { "dip-resize", DipAndResize, ["--play-level", "3", "--seed", "3"], ["after-dip.png", "after-resize.png"], 5 },
        { "controller", TwoMoves, ["--level", "5", "--seed", "3"], ["after-move.png", "after-second-move.png"], -1 },
    };

    [SkippableTheory, MemberData(nameof(Cases))]
    public void The_board_from_its_cached_picture_is_the_board_drawn_every_frame(string name, string script, string[] args,
        string[] shots, int collected)
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var cached = Play($"{name}-cached", script, args, collected);
        var direct = Play($"{name}-direct", script, [.. args, "--no-static-layer"], collected);

        var layer = cached.State!.Value.GetProperty("backend").GetProperty("static_layer");
        // drawn at the start and again after each change that held still; copied in most frames
        Assert.True(layer.GetProperty("redraws").GetInt32() >= 2, $"the layer was drawn {layer.GetProperty("redraws")} times");
        Assert.True(layer.GetProperty("reuses").GetInt32() > 100, $"the layer was copied in {layer.GetProperty("reuses")} frames");
        Assert.Equal(0, direct.State!.Value.GetProperty("backend").GetProperty("static_layer").GetProperty("redraws").GetInt32());

        foreach (var shot in shots)
        {
            var a = Screenshot.Load(Path.Combine(Root, $"{name}-cached", shot));
            var b = Screenshot.Load(Path.Combine(Root, $"{name}-direct", shot));
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            var differing = new List<string>();
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                    if (a.At(x, y) != b.At(x, y))
                        differing.Add($"({x}, {y}) {Screenshot.Describe(a.At(x, y))} against {Screenshot.Describe(b.At(x, y))}");
            Assert.True(differing.Count == 0, $"{name} {shot}: {differing.Count} pixels differ, first {string.Join("; ", differing.Take(5))}");
            Assert.True(a.DistinctColours() > 300, $"{name} {shot}: the board is drawn");
        }
        if (name == "dip-resize")
        {
            var resized = Screenshot.Load(Path.Combine(Root, $"{name}-cached", "after-resize.png"));
            Assert.Equal((720, 1080), (resized.Width, resized.Height));
        }
    }

    private GameProcess.Result Play(string name, string script, string[] args, int collected)
    {
        var folder = Path.Combine(Root, name);
        Directory.CreateDirectory(folder);
        var r = GameProcess.Run(Path.Combine(folder, "data"), string.Format(script, folder), args);
        Assert.True(r.ExitCode == 0, $"{name}: exit code {r.ExitCode}:\n{r.Output}");
        if (collected >= 0) Assert.Equal(collected, r.State!.Value.GetProperty("game").GetProperty("collected").GetInt32());
        return r;
    }
}
