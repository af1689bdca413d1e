/*
 * Draws the difficulty chart from made-up results for two bots and looks into the saved files. The
 * SVG is searched for its labels, the PNG only for its leading bytes, and a separate test covers
 * which file names are accepted.
 */
using Dromlet.Cli.Commands;
using Gameplay.Headless;

namespace Game.Tests.Match;

public class CurvePlotTests
{
    /// <summary>
    /// Gives a level ten games, with one list entry for each win so that the list agrees with the
    /// win count.
    /// </summary>
    private static LevelStats Stats(int level, int wins) =>
        new(level, 10, wins, 12, 30, new SortedDictionary<string, int>(), Enumerable.Repeat(12, wins).ToList());

    [Fact]
    public void The_chart_names_each_bot_and_shades_its_band()
    {
        var stats = new Dictionary<string, IReadOnlyList<LevelStats>>
        {
            [BotKinds.Casual] = new[] { Stats(1, 9), Stats(2, 6) },
            [BotKinds.Expert] = new[] { Stats(1, 10), Stats(2, 10) },
        };
        var dir = Directory.CreateTempSubdirectory("dromlet-plot-").FullName;
        try
        {
            var svg = Path.Combine(dir, "curve.svg");
            CurvePlot.Save(svg, stats, DifficultyCurve.Shipped, 10);
            var text = File.ReadAllText(svg);
            Assert.Contains("<svg", text);
            foreach (var label in new[] { "casual win rate", "expert win rate", "casual target band", "expert target band", "10 games per level" })
                Assert.Contains(label, text);
            Assert.Contains("font-family=\"Inter, Helvetica, Arial, sans-serif\"", text);

            var png = Path.Combine(dir, "curve.png");
            CurvePlot.Save(png, stats, DifficultyCurve.Shipped, 10);
            // A PNG file begins with the byte 0x89 followed by the letters PNG.
            var bytes = File.ReadAllBytes(png);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The extension alone decides, in upper or lower case and with a folder in front; a name
    /// without one is refused.
    /// </summary>
    [Theory]
    [InlineData("curve.svg", true)]
    [InlineData("docs/Curve.PNG", true)]
    [InlineData("curve.jpg", false)]
    [InlineData("curve", false)]
    public void Only_svg_and_png_are_drawn(string file, bool known) => Assert.Equal(known, CurvePlot.IsKnownFormat(file));
}
