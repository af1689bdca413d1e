/*
 * Checks the marks twice: by name in the SVG files, through their data-mark attribute, and by
 * pixels in the PNG files, where each pair of colours is compared. Both tests take their colours
 * from CoinPalette.All and find the picture through GetElementSpriteId, so a new palette colour is
 * covered at once but needs both files.
 */
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using SkiaSharp;

namespace Game.Tests.UI;

/// <summary>The goal counters, the flying coins and the home screen show each colour's coin with the same face mark
/// as the board's coin of that colour, so a player who cannot tell two colours apart can still match them.</summary>
public class GoalIconTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    public static TheoryData<string> Colours()
    {
        var data = new TheoryData<string>();
        foreach (var e in CoinPalette.All) data.Add(e.Id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Colours))]
    public void A_colours_goal_icon_is_drawn_with_the_mark_of_that_colours_board_coin(string colour)
    {
        var sprite = Global.ItemSprite.GetElementSpriteId(colour);
        Assert.False(string.IsNullOrEmpty(sprite), $"{colour} has no goal icon");
        var svg = File.ReadAllText(Path.Combine(Assets, "svg", sprite + ".svg"));
        var mark = CoinPalette.Of(colour)!.Value.Mark;
        Assert.Contains($"data-mark=\"{mark}\"", svg);
        // Contains alone would accept a picture that carries the right mark and a second one
        // beside it.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(svg, "data-mark="));
    }

    /// <summary>The white mark's pixels in the middle of the coin picture.</summary>
    private static bool[] MarkMask(string sprite)
    {
        using var bitmap = SKBitmap.Decode(Path.Combine(Assets, "Sprites", sprite + ".png"));
        Assert.NotNull(bitmap);
        var mask = new bool[bitmap.Width * bitmap.Height];
        for (int y = 0; y < bitmap.Height; y++)
            for (int x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                // Nearly opaque and with even the weakest channel above 215 means close to white:
                // a yellow of (255, 220, 40) is rejected by its blue. Pixels are stored row by
                // row.
                mask[y * bitmap.Width + x] = c.Alpha > 200 && Math.Min(c.Red, Math.Min(c.Green, c.Blue)) > 215;
            }
        return mask;
    }

    [Fact]
    public void The_rendered_icons_of_any_two_colours_carry_different_marks()
    {
        var masks = CoinPalette.All.ToDictionary(e => e.Id, e => MarkMask(Global.ItemSprite.GetElementSpriteId(e.Id)));
        foreach (var a in CoinPalette.All)
            foreach (var b in CoinPalette.All)
            {
                // Ordinal order keeps one of the two mirrored pairs and drops a colour paired with
                // itself, which would overlap fully.
                if (string.CompareOrdinal(a.Id, b.Id) >= 0) continue;
                var (ma, mb) = (masks[a.Id], masks[b.Id]);
                int both = 0, either = 0;
                // One index serves both masks, so the icons must have equal dimensions for it to
                // mean the same place.
                for (int i = 0; i < ma.Length; i++)
                {
                    if (ma[i] && mb[i]) both++;
                    if (ma[i] || mb[i]) either++;
                }
                // This also keeps the division below from running on zero.
                Assert.True(either > 200, $"{a.Id} and {b.Id}: hardly any mark is drawn");
                // With 500 pixels marked in either icon, 300 shared give 0.6 and pass, while 450
                // give 0.9 and fail.
                double overlap = both / (double)either;
                Assert.True(overlap < 0.8, $"the {a.Id} and {b.Id} icons show one mark ({overlap:P0} of their mark pixels are shared)");
            }
    }
}
