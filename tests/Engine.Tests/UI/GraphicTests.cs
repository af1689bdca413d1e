/*
 * Checks how text, images and panels work out what they show: markup split into styled runs, the
 * part of its rect an image covers, and the corner radius a panel can use. Theories take their
 * inputs and expected results from tables, and Ui builds the small trees that the components sit
 * in. A test that needs a component starts a new Runtime before it creates any object, while
 * parsing markup needs none.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class RichTextTests
{
    // Runs written as text[style] between bars, style being any of: colour as #RRGGBBAA, b, i, size.
    private static string Describe(RichText t) => string.Join("|", t.runs.Select(r =>
    {
        // The order here is fixed as colour, b, i, size, whatever the nesting order of the tags,
        // so the expected strings must use it too. An unstyled run still prints its brackets, as
        // in "coins[]".
        var style = new List<string>();
        if (r.color is { } c) style.Add(c.ToHex());
        if (r.bold) style.Add("b");
        if (r.italic) style.Add("i");
        // The invariant culture keeps the expected strings valid under any regional settings.
        if (r.size is { } s) style.Add(s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return $"{t.TextOf(r)}[{string.Join(",", style)}]";
    }));

    /// <summary>
    /// An inner tag overrides the outer one only until it closes, so "c" in the red and blue row is
    /// red again. A closing tag that matches nothing open stays as text: in
    /// "&lt;b&gt;bold&lt;/i&gt;" the bold runs on to the end and covers "&lt;/i&gt;". The last two
    /// rows expect no runs at all, since a single empty run would print as "[]".
    /// </summary>
    public static TheoryData<string, string, string> Markups => new()
    {
        // markup, plain text, runs
        { "Level 12", "Level 12", "Level 12[]" },
        { "Collect <color=#FF0000>5 red</color> coins", "Collect 5 red coins", "Collect []|5 red[#FF0000FF]| coins[]" },
        { "<color=#00FF0080>half</color>", "half", "half[#00FF0080]" },
        { "<color=white>snow</color>", "snow", "snow[#FFFFFFFF]" },
        { "<color=\"#0000FF\">quoted</color>", "quoted", "quoted[#0000FFFF]" },
        { "<b>Bold <i>both</i></b> plain", "Bold both plain", "Bold [b]|both[b,i]| plain[]" },
        { "<color=red>a<color=blue>b</color>c</color>", "abc", "a[#FF0000FF]|b[#0000FFFF]|c[#FF0000FF]" },
        { "<size=48>Big</size> small", "Big small", "Big[48]| small[]" },
        { "<B>caps</B>", "caps", "caps[b]" },
        { "<b>unclosed", "unclosed", "unclosed[b]" },
        // What is not markup stays as written.
        { "3 < 5 and 7 > 2", "3 < 5 and 7 > 2", "3 < 5 and 7 > 2[]" },
        { "<color=#FFF>short</color>", "<color=#FFF>short</color>", "<color=#FFF>short</color>[]" },
        { "stray </b> close", "stray </b> close", "stray </b> close[]" },
        { "<size=0>none</size>", "<size=0>none</size>", "<size=0>none</size>[]" },
        { "<colour=red>x</color>", "<colour=red>x</color>", "<colour=red>x</color>[]" },
        { "<b>bold</i>", "bold</i>", "bold</i>[b]" },
        { "", "", "" },
        { "<b></b>", "", "" },
    };

    [Theory, MemberData(nameof(Markups))]
    public void Tags_become_styled_runs_and_anything_else_stays_text(string markup, string plain, string runs)
    {
        var t = RichText.Parse(markup);
        Assert.Equal(plain, t.plainText);
        Assert.Equal(runs, Describe(t));
        // Run lengths count characters of the plain text, not of the markup, so together they must
        // add up to its length.
        Assert.Equal(plain.Length, t.runs.Sum(r => r.length));
    }

    [Fact]
    public void A_text_component_parses_again_only_when_its_text_or_mode_changes()
    {
        new Runtime();
        var text = GameObject.CreateWith<RectTransform>("label").AddComponent<Text>();
        text.text = "<b>Win</b>";
        var first = text.runs;
        // Reading runs twice must give the same object, which shows that the second read did not
        // parse again.
        Assert.Same(first, text.runs);
        Assert.Equal("Win", first.plainText);
        text.richText = false;
        Assert.Equal("<b>Win</b>", text.runs.plainText);
        text.richText = true;
        // Null text must read as empty and leave nothing to draw, rather than throw.
        text.text = null!;
        Assert.Equal("", text.runs.plainText);
        Assert.False(text.isDrawn);
    }
}

public class ImageTests
{
    /// <summary>
    /// The box has its pivot in the centre, so a 200 × 100 image has the local rect (-100, -50,
    /// 200, 100) that the expected values start from.
    /// </summary>
    private static Image Make(Vector2 size)
    {
        new Runtime();
        var canvas = Ui.Canvas();
        return Ui.Box("img", canvas.transform, size).With<Image>();
    }

    /// <summary>
    /// Origin 0 keeps the left or bottom part and origin 1 the right or top. A quarter of 200 is
    /// 50, so from the right the cut starts at 100 - 50 = 50. A radial fill keeps the whole rect
    /// whatever the amount.
    /// </summary>
    public static TheoryData<FillMethod, int, float, Rect> Fills => new()
    {
        // a 200 × 100 image, local rect (-100, -50, 200, 100)
        { FillMethod.Horizontal, 0, 0.25f, new Rect(-100, -50, 50, 100) },
        { FillMethod.Horizontal, 1, 0.25f, new Rect(50, -50, 50, 100) },
        { FillMethod.Vertical, 0, 0.5f, new Rect(-100, -50, 200, 50) },
        { FillMethod.Vertical, 1, 0.5f, new Rect(-100, 0, 200, 50) },
        { FillMethod.Horizontal, 0, 0f, new Rect(-100, -50, 0, 100) },
        { FillMethod.Radial360, 0, 0.3f, new Rect(-100, -50, 200, 100) },
    };

    [Theory, MemberData(nameof(Fills))]
    public void A_filled_image_covers_the_part_of_its_rect_the_fill_says(FillMethod method, int origin, float amount, Rect expected)
    {
        var img = Make(new Vector2(200, 100));
        // The type has to be Filled, or the amount would not cut the rect.
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        SpatialAssert.Near(expected, img.filledRect);
    }

    [Fact]
    public void Fill_amount_is_kept_between_nothing_and_all_and_only_filled_images_are_cut()
    {
        var img = Make(new Vector2(200, 100));
        img.fillAmount = 1.5f;
        Assert.Equal(1f, img.fillAmount);
        img.fillAmount = -1f;
        Assert.Equal(0f, img.fillAmount);
        SpatialAssert.Near(new Rect(-100, -50, 200, 100), img.filledRect); // a simple image ignores the amount
    }

    /// <summary>
    /// The aspect is width over height. At 4 the full width of 200 gives a height of 200 / 4 = 50,
    /// so y starts at -25.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, -100, -50, 200, 100)]
    [InlineData(true, 1f, -50, -50, 100, 100)]   // square sprite in a wide rect: full height, centred
    [InlineData(true, 4f, -100, -25, 200, 50)]   // wider than the rect: full width, centred
    [InlineData(true, 2f, -100, -50, 200, 100)]  // the same shape: the whole rect
    [InlineData(true, 0f, -100, -50, 200, 100)]  // unknown aspect: the whole rect
    public void Preserve_aspect_fits_the_sprite_inside_the_rect(bool preserve, float aspect, float x, float y, float w, float h)
    {
        var img = Make(new Vector2(200, 100));
        img.preserveAspect = preserve;
        SpatialAssert.Near(new Rect(x, y, w, h), img.GetDrawRect(aspect));
    }

    /// <summary>
    /// The radius is held between 0 and half the shorter side: 80 on a 200 × 100 panel becomes 50,
    /// and 30 on a 40 × 300 panel becomes 20.
    /// </summary>
    [Theory]
    [InlineData(24f, 200f, 100f, 24f)]
    [InlineData(80f, 200f, 100f, 50f)]
    [InlineData(-5f, 200f, 100f, 0f)]
    [InlineData(30f, 40f, 300f, 20f)]
    public void A_rounded_panels_corners_are_at_most_half_its_shorter_side(float radius, float w, float h, float expected)
    {
        new Runtime();
        var panel = Ui.Box("panel", Ui.Canvas().transform, new Vector2(w, h)).With<RoundedPanel>();
        panel.cornerRadius = radius;
        Assert.Equal(expected, panel.effectiveCornerRadius);
    }
}
