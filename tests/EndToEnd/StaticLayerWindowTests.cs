namespace EndToEnd;

/// <summary>The still board (slab, tiles, rims, generator holders) drawn from its cached picture looks pixel for pixel
/// as when it is drawn every frame: after a swipe whose landings dip the tiles, and after the window is resized.</summary>
public sealed class StaticLayerWindowTests() : ScratchFolderTests("dromlet-layer-")
{
    // Level 3 has two generators with their holders; the swipe left lands coins on towers (their tiles dip) and
    // collects five. The wider window then letterboxes the view at another size.
    private const string Script = """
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

    [SkippableFact]
    public void The_board_from_its_cached_picture_is_the_board_drawn_every_frame_after_a_dip_and_a_resize()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var cached = Play("cached", "--static-layer");
        var direct = Play("direct");

        var layer = cached.State!.Value.GetProperty("backend").GetProperty("static_layer");
        // drawn at the start, again after the dip and at the new size; copied in most frames
        Assert.True(layer.GetProperty("redraws").GetInt32() >= 3, $"the layer was drawn {layer.GetProperty("redraws")} times");
        Assert.True(layer.GetProperty("reuses").GetInt32() > 100, $"the layer was copied in {layer.GetProperty("reuses")} frames");
        Assert.Equal(0, direct.State!.Value.GetProperty("backend").GetProperty("static_layer").GetProperty("redraws").GetInt32());

        foreach (var shot in new[] { "after-dip.png", "after-resize.png" })
        {
            var a = Screenshot.Load(Path.Combine(Root, "cached", shot));
            var b = Screenshot.Load(Path.Combine(Root, "direct", shot));
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            var differing = new List<string>();
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                    if (a.At(x, y) != b.At(x, y))
                        differing.Add($"({x}, {y}) {Screenshot.Describe(a.At(x, y))} against {Screenshot.Describe(b.At(x, y))}");
            Assert.True(differing.Count == 0, $"{shot}: {differing.Count} pixels differ, first {string.Join("; ", differing.Take(5))}");
            Assert.True(a.DistinctColours() > 300, $"{shot}: the board is drawn");
        }
        var resized = Screenshot.Load(Path.Combine(Root, "cached", "after-resize.png"));
        Assert.Equal((720, 1080), (resized.Width, resized.Height));
    }

    private GameProcess.Result Play(string name, params string[] extra)
    {
        var folder = Path.Combine(Root, name);
        Directory.CreateDirectory(folder);
        var r = GameProcess.Run(Path.Combine(folder, "data"), string.Format(Script, folder),
            ["--play-level", "3", "--seed", "3", .. extra]);
        Assert.True(r.ExitCode == 0, $"{name}: exit code {r.ExitCode}:\n{r.Output}");
        Assert.Equal(5, r.State!.Value.GetProperty("game").GetProperty("collected").GetInt32());
        return r;
    }
}
