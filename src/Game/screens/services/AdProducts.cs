/*
 * Keeps a short list of invented products and draws each one's picture by stacking rounded panels
 * under a transform the caller supplies. Pick maps a running counter to an entry; the full-screen
 * ads and the banner strip each pass their own counter, so they move through the list separately.
 * An entry carries its drawing method as a delegate, which the caller invokes after reading the
 * texts and colours. The drawing methods only add children and never clear any, so a caller that
 * reuses a parent must empty it first, as the banner strip does.
 */
using System.Numerics;
using Engine;

namespace UIControllers.Services;

/// <summary>One of the made-up products the pretend ads promote, with the colours and the picture of its card.</summary>
public sealed record AdProduct(string Name, string Tagline, string CallToAction, Color SkyTop, Color SkyBottom, Color Accent, Color AccentDark,
    Action<Transform> DrawArt);

/// <summary>
/// The catalogue of our own made-up products. Every picture is drawn from rounded shapes in code; nothing here
/// is a real brand. The cards take turns through the catalogue.
/// </summary>
public static class AdProducts
{
    /// <summary>
    /// List order is showing order. With three entries Pick(4) gives entry 1, Puddle Pals, and
    /// Pick(-1) gives entry 2, Cloudsock Slippers; an empty list would make it divide by zero. The
    /// last argument is a method reference, so nothing is drawn until DrawArt is called.
    /// </summary>
    public static readonly IReadOnlyList<AdProduct> All =
    [
        new("Moonberry Jam", "Spread a little moonlight\non your morning toast.", "Taste it!",
            Color.FromHex("#2B2F7A"), Color.FromHex("#6A3FB8"), Color.FromHex("#FF5E8A"), Color.FromHex("#C23366"), JamJar),
        new("Puddle Pals", "Bath-time ducks that\nblow their own bubbles.", "Splash now!",
            Color.FromHex("#37B6E8"), Color.FromHex("#1F6FC4"), Color.FromHex("#FFC93C"), Color.FromHex("#D89A12"), Duck),
        new("Cloudsock Slippers", "Walk on a cloud\nfrom bed to breakfast.", "Get comfy!",
            Color.FromHex("#FF9BB8"), Color.FromHex("#9B6BDB"), Color.FromHex("#4CC76A"), Color.FromHex("#2E9A4A"), Slippers),
    ];

    /// <summary>The product of the <paramref name="index"/>-th ad shown (any integer; negative ones wrap too).</summary>
    public static AdProduct Pick(int index) => All[((index % All.Count) + All.Count) % All.Count];

    /// <summary>
    /// Positions grow to the right and upwards. A radius of half the shorter side gives a circle or
    /// a pill.
    /// </summary>
    private static RoundedPanel Shape(Transform parent, string name, Vector2 size, Vector2 pos, Color color, float radius, bool shadow = false)
    {
        var p = UiKit.Panel(parent, name, size, pos, color, radius, shadow);
        // Pictures are decoration, so taps must go to the control that holds them.
        p.raycastTarget = false;
        return p;
    }

    /// <summary>
    /// Each Vector3 packs a flat dot: X and Y are the position and Z is the diameter, not a depth.
    /// For example (-300, 260, 26) is a circle of radius 13 at (-300, 260).
    /// </summary>
    private static void Sparkles(Transform parent, Color color, params Vector3[] dots)
    {
        foreach (var d in dots) Shape(parent, "Sparkle", new Vector2(d.Z, d.Z), new Vector2(d.X, d.Y), color, d.Z / 2);
    }

    private static void JamJar(Transform art)
    {
        // Shapes go in from back to front, here and in the other pictures: the moon comes first so
        // that the lid can overlap its lower left.
        Shape(art, "Moon", new Vector2(200, 200), new Vector2(250, 250), Color.FromHex("#FFF2B8"), 100);
        Shape(art, "Crater", new Vector2(50, 50), new Vector2(215, 280), Color.FromHex("#F0DC8C"), 25);
        Shape(art, "Crater", new Vector2(34, 34), new Vector2(290, 215), Color.FromHex("#F0DC8C"), 17);
        Shape(art, "Crater", new Vector2(26, 26), new Vector2(285, 295), Color.FromHex("#F0DC8C"), 13);
        Sparkles(art, Color.FromHex("#FFF7D6"), new(-300, 260, 26), new(-220, 120, 14), new(300, 20, 18), new(-320, -60, 12), new(120, 330, 16));
        // The last two hex digits are alpha: 55 is 85 of 255, so the sky shows through by about
        // two thirds. The glass reaches y 160 and the jam only 65, which leaves the jar looking
        // partly empty.
        Shape(art, "Glass", new Vector2(380, 440), new Vector2(0, -60), Color.FromHex("#FFFFFF55"), 90, shadow: true);
        Shape(art, "Jam", new Vector2(340, 330), new Vector2(0, -100), Color.FromHex("#8E2C9E"), 76);
        Shape(art, "JamShine", new Vector2(40, 220), new Vector2(-120, -80), Color.FromHex("#FFFFFF44"), 20);
        Shape(art, "LidBase", new Vector2(400, 80), new Vector2(0, 160), Color.FromHex("#C23366"), 28, shadow: true);
        // Sits 12 units above the darker base and is 16 shorter, so 20 units of the base stay
        // visible below as the lid's edge.
        Shape(art, "Lid", new Vector2(400, 64), new Vector2(0, 172), Color.FromHex("#FF5E8A"), 28);
        for (int i = 0; i < 5; i++) Shape(art, "LidDot", new Vector2(30, 30), new Vector2(-140 + i * 70, 172), Color.FromHex("#FFFFFF"), 15);
        var label = Shape(art, "Label", new Vector2(230, 150), new Vector2(0, -80), Color.FromHex("#FFF7EC"), 60, shadow: true);
        var text = UiKit.Label(label.transform, "Brand", "MB", 86, Color.FromHex("#8E2C9E"), new Vector2(220, 140));
        text.outlineWidth = 0;
        Sparkles(art, Color.FromHex("#B03AC0"), new(-290, -250, 70), new(-225, -290, 56), new(280, -260, 64));
        // Highlights for the first and third of the berries above, so this call has to follow that
        // one.
        Sparkles(art, Color.FromHex("#FFFFFF77"), new(-300, -236, 18), new(270, -246, 16));
    }

    private static void Duck(Transform art)
    {
        Sparkles(art, Color.FromHex("#FFFFFF88"), new(-290, 230, 90), new(-200, 330, 50), new(270, 290, 70), new(320, 160, 36), new(-330, 80, 40));
        Sparkles(art, Color.FromHex("#FFFFFFCC"), new(-305, 250, 20), new(255, 305, 16));
        Shape(art, "Water", new Vector2(820, 200), new Vector2(0, -250), Color.FromHex("#8FE3FF"), 100);
        Shape(art, "Body", new Vector2(460, 260), new Vector2(-20, -120), Color.FromHex("#FFC93C"), 130, shadow: true);
        // Same colour as the body and overlapping it, so the two read as one outline.
        Shape(art, "Tail", new Vector2(120, 120), new Vector2(-230, -50), Color.FromHex("#FFC93C"), 60);
        Shape(art, "Wing", new Vector2(200, 110), new Vector2(-40, -110), Color.FromHex("#F5B21E"), 55);
        Shape(art, "Head", new Vector2(230, 230), new Vector2(110, 90), Color.FromHex("#FFC93C"), 115, shadow: true);
        Shape(art, "Beak", new Vector2(130, 60), new Vector2(240, 70), Color.FromHex("#FF8A2E"), 30);
        Shape(art, "Eye", new Vector2(48, 48), new Vector2(140, 120), Color.FromHex("#2A1A5A"), 24);
        Shape(art, "EyeShine", new Vector2(16, 16), new Vector2(150, 132), Color.FromHex("#FFFFFF"), 8);
        Shape(art, "Cheek", new Vector2(50, 32), new Vector2(90, 60), Color.FromHex("#FF9BB866"), 16);
        // Drawn last on purpose: it covers the lowest 40 units of the body, so the duck seems to
        // sit in the water instead of in front of it.
        Shape(art, "Ripple", new Vector2(640, 40), new Vector2(0, -230), Color.FromHex("#FFFFFF99"), 20);
    }

    private static void Slippers(Transform art)
    {
        Shape(art, "Cloud", new Vector2(150, 80), new Vector2(-260, 260), Color.FromHex("#FFFFFFAA"), 40);
        Shape(art, "Cloud", new Vector2(100, 100), new Vector2(-230, 290), Color.FromHex("#FFFFFFAA"), 50);
        Shape(art, "Cloud", new Vector2(170, 80), new Vector2(250, 220), Color.FromHex("#FFFFFFAA"), 40);
        Sparkles(art, Color.FromHex("#FFF2B8"), new(0, 300, 24), new(300, 330, 14), new(-330, 40, 16), new(330, 0, 20));
        // Two slippers seen from the side, toes to the right: a flat sole, a low heel and a puffy cloud over the toes.
        foreach (var (x, y) in new[] { (-120f, 10f), (90f, -150f) })
        {
            // Every part is an offset from (x, y), so a slipper moves as a whole by changing its
            // pair in the loop. The lower slipper comes second and is drawn over the upper one
            // where they meet.
            Shape(art, "Shadow", new Vector2(360, 40), new Vector2(x + 10, y - 120), Color.FromHex("#5A2F9A44"), 20);
            Shape(art, "Sole", new Vector2(380, 74), new Vector2(x + 10, y - 80), Color.FromHex("#8E5BD6"), 37, shadow: true);
            Shape(art, "Heel", new Vector2(130, 110), new Vector2(x - 110, y - 30), Color.FromHex("#B48BE8"), 50);
            Shape(art, "HeelTrim", new Vector2(130, 34), new Vector2(x - 110, y + 12), Color.FromHex("#FFFFFF"), 17);
            // The three puffs overlap from x - 85 to x + 205, covering the toe end of the sole;
            // the first is slightly tinted to look further back.
            Shape(art, "Puff", new Vector2(130, 130), new Vector2(x - 20, y - 10), Color.FromHex("#F6F0FF"), 65);
            Shape(art, "Puff", new Vector2(160, 160), new Vector2(x + 60, y + 10), Color.FromHex("#FFFFFF"), 80);
            Shape(art, "Puff", new Vector2(130, 130), new Vector2(x + 140, y - 20), Color.FromHex("#FFFFFF"), 65);
            Shape(art, "Pompom", new Vector2(76, 76), new Vector2(x + 70, y + 100), Color.FromHex("#FF9BB8"), 38, shadow: true);
            Shape(art, "PompomShine", new Vector2(24, 24), new Vector2(x + 58, y + 114), Color.FromHex("#FFFFFF99"), 12);
        }
    }
}
