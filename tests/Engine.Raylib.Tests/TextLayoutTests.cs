using Engine.RaylibBackend.Rendering;

namespace Engine.RaylibBackend.Tests;

/// <summary>Line breaking of interface text, with every character 10 units wide (a space too) unless a case says
/// otherwise, so the expected lines can be read off the text.</summary>
public class TextLayoutTests
{
    private sealed class Monospace(float width = 10f, float size = 36f, Func<int, float>? sizeAt = null) : IGlyphMeasure
    {
        public float Advance(int index, char c) => width * (sizeAt?.Invoke(index) ?? size) / size;
        public float Size(int index) => sizeAt?.Invoke(index) ?? size;
    }

    private static string[] Lines(string text, float box, bool wrap = true)
    {
        var layout = new TextLayout();
        layout.Layout(text, new Monospace(), box, wrap, 36f);
        return layout.Lines.ToArray().Select(l => text[l.start..l.end]).ToArray();
    }

    public static TheoryData<string, float, bool, string[]> Cases => new()
    {
        // text, box width, wrap, lines
        { "Level 12", 200, true, ["Level 12"] },                             // fits
        { "Level 12", 80, true, ["Level 12"] },                              // exactly as wide as the box still fits
        { "Level 12", 70, true, ["Level", "12"] },                           // breaks at the space
        { "Level 12", 50, true, ["Level", "12"] },                           // a word exactly as wide as the box
        { "Stack ten red coins", 100, true, ["Stack ten", "red coins"] },  // greedy, more than one break
        { "a  b", 20, true, ["a", "b"] },                                    // the spaces at a break belong to no line
        { "Unbelievable", 50, true, ["Unbel", "ievab", "le"] },             // a word wider than the box is cut
        { "one\ntwo", 500, true, ["one", "two"] },                           // line feeds always break
        { "one\n\ntwo", 500, true, ["one", "", "two"] },                     // an empty line keeps its place
        { "trailing   ", 500, true, ["trailing"] },                          // trailing spaces do not count
        { "no wrapping here", 30, false, ["no wrapping here"] },            // wrap off: one long line
        { "", 100, true, [""] },                                             // nothing: one empty line
        { "x", 1, true, ["x"] },                                             // never an endless loop on a tiny box
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Breaks_lines_at_spaces_line_feeds_and_the_box_edge(string text, float box, bool wrap, string[] expected)
    {
        Assert.Equal(expected, Lines(text, box, wrap));
    }

    [Fact]
    public void Line_widths_leave_out_the_spaces_at_breaks_and_ends()
    {
        var layout = new TextLayout();
        layout.Layout("ab cd  ", new Monospace(), 40, true, 36f);
        var lines = layout.Lines.ToArray();
        Assert.Equal(new[] { 20f, 20f }, lines.Select(l => l.width));
    }

    [Fact]
    public void A_line_is_as_tall_as_its_largest_run_and_the_height_adds_the_lines_up()
    {
        // "big small": the first word at size 72, the rest at 36; box wide enough for one line each.
        var measure = new Monospace(sizeAt: i => i < 3 ? 72f : 36f);
        var layout = new TextLayout();
        layout.Layout("big small", measure, 70, true, 36f);
        var lines = layout.Lines.ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Equal((72f, 36f), (lines[0].size, lines[1].size));
        Assert.Equal((72f + 36f) * TextLayout.LineHeightFactor * 1.5f, layout.Height(1.5f), 3);
    }

    [Fact]
    public void Laying_out_again_reuses_the_lines_and_allocates_nothing()
    {
        var layout = new TextLayout();
        var measure = new Monospace();
        const string text = "Stack ten red and ten blue coins to win the level";
        layout.Layout(text, measure, 120, true, 36f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) layout.Layout(text, measure, 120, true, 36f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(layout.LineCount > 1);
    }
}

public class FontNameTests
{
    [Theory]
    [InlineData("Title", false, "Quicksand-Bold")]
    [InlineData("Title", true, "Quicksand-Bold")]       // the rounded face has one weight
    [InlineData("Body", false, "Inter-Regular")]
    [InlineData("Body", true, "Inter-SemiBold")]
    [InlineData("Default", false, "Inter-Regular")]
    [InlineData("", true, "Inter-SemiBold")]
    [InlineData("Inter-Regular", true, "Inter-SemiBold")]
    [InlineData("Fonts/Quicksand-Bold", false, "Quicksand-Bold")] // a resource path
    [InlineData("Quicksand-Bold.ttf", false, "Quicksand-Bold")]   // a file name
    [InlineData("Fonts/Body", true, "Inter-SemiBold")]
    [InlineData("Comic", false, "Comic")]                          // unknown names are looked up as files
    public void Face_names_stand_for_the_committed_font_files(string name, bool bold, string file)
    {
        Assert.Equal(file, FontLibrary.FileNameOf(name, bold));
    }
}
