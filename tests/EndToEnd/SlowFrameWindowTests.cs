/*
 * Two tests launch the game through GameProcess with a short script and look at what it leaves
 * behind: the TSV file, the exit code, the output and the reported state. They skip when
 * GameProcess.WhyNot gives a reason. The third drives a SlowFrameLog in-process with a
 * StringWriter and a callback, so it needs no game run.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.RaylibBackend.Hosting;

namespace EndToEnd;

/// <summary>The long-frame diagnostic writes one line per frame over its threshold: the time split by section adds
/// up to the frame's, and the notes say what happened in it.</summary>
public sealed class SlowFrameWindowTests() : ScratchFolderTests("dromlet-slow-")
{
    [SkippableFact]
    public void With_a_tiny_threshold_every_frame_is_written_with_its_sections_and_what_happened()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var file = Path.Combine(Root, "slow.tsv");
        var r = GameProcess.Run(DataDir, "wait 3\nquit\n", "--slow-frames", file, "--slow-frame-ms", "0.001");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        var lines = File.ReadAllLines(file);
        var header = lines[0].TrimStart('\uFEFF').Split('\t');
        Assert.Equal(["frame", "ms", "input", "begin", "events", "update", "routines", "tweens", "late", "draw3d", "drawui",
            "endframe", "endview", "shot", "swap", "gc0", "gc1", "gc2", "gc_pause_ms", "alloc_kb", "load1", "notes"], header);
        // Lines starting with '#' are remarks, such as the closing summary, and would break the
        // column parsing below.
        var rows = lines.Skip(1).Where(l => !l.StartsWith('#')).Select(l => l.Split('\t')).ToList();
        // The game's own frame count is the independent figure: matching row count and numbers 1
        // to that count rule out dropped, repeated or reordered rows.
        int frames = r.State!.Value.GetProperty("frames").GetInt32();
        Assert.Equal(frames, rows.Count);
        Assert.Equal(Enumerable.Range(1, frames).Select(i => i.ToString(CultureInfo.InvariantCulture)), rows.Select(c => c[0]));
        foreach (var c in rows)
        {
            double total = double.Parse(c[1], CultureInfo.InvariantCulture);
            // Columns 2 to 14, input to swap, are the 13 timed sections; a section added to the
            // header must also change this count and the tolerance.
            double sections = c.Skip(2).Take(13).Sum(v => double.Parse(v, CultureInfo.InvariantCulture));
            // Allows 0.005 ms of rounding for each of the 13 sections plus 0.05 ms of slack, 0.115
            // ms in all.
            Assert.True(Math.Abs(total - sections) < 0.05 + 13 * 0.005, $"frame {c[0]}: {total} ms, sections add up to {sections}");
        }
        // the first frame builds the loading screen and loads the faces of its texts
        Assert.Contains("built UI/LoadingUI", rows[0][^1]);
        Assert.Contains("font ", rows[0][^1]);
        Assert.Contains(rows, c => c[^1].Contains("texture "));
        // The threshold of 0.001 ms appears with two decimals, hence 0.00.
        Assert.Equal($"# {frames} of {frames} frames over 0.00 ms", lines[^1]);
    }

    [SkippableTheory]
    [InlineData("'--slow-frame-ms' needs '--slow-frames'", "--slow-frame-ms", "5")]
    [InlineData("'--slow-frames-finish' needs '--slow-frames'", "--slow-frames-finish")]
    public void A_long_frame_option_without_the_file_is_refused(string message, params string[] args)
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var r = GameProcess.Run(DataDir, "quit\n", args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Output);
    }

    [Fact]
    public void Waiting_for_the_drawing_happens_at_the_end_of_each_drawing_section_and_nowhere_else()
    {
        // The callback notes whichever section is current, so that is set before each Mark. A wait
        // inside BeginFrame or EndFrame would add an extra entry and fail the comparison too.
        var log = new SlowFrameLog(new StringWriter(), thresholdMs: 1000);
        var waitedAt = new List<SlowFrameLog.Section>();
        SlowFrameLog.Section current = default;
        log.FinishDrawing = () => waitedAt.Add(current);
        log.BeginFrame(Stopwatch.GetTimestamp());
        foreach (var section in Enum.GetValues<SlowFrameLog.Section>()) { current = section; log.Mark(section); }
        log.EndFrame(Stopwatch.GetTimestamp(), 1);
        Assert.Equal([SlowFrameLog.Section.Begin, SlowFrameLog.Section.Render3D, SlowFrameLog.Section.RenderUI,
            SlowFrameLog.Section.EndView], waitedAt);
    }
}
