namespace Engine.RaylibBackend.Hosting;

/// <summary>
/// What the bars beside (or above and below) the view show: the background the frame drew across the whole view,
/// continued outwards. Each frame starts from the view's plain background; a camera that clears the whole view, and
/// every interface piece that covers the whole view in one colour or a vertical gradient (a sky, a dimming backdrop),
/// lays its colours over what came before, by its opacity. Pictures and partial pieces do not count.
/// </summary>
public sealed class LetterboxBackdrop
{
    public Engine.Color Top { get; private set; } = Engine.Color.black;
    public Engine.Color Bottom { get; private set; } = Engine.Color.black;

    public void Reset(Engine.Color background) => (Top, Bottom) = (background with { a = 1f }, background with { a = 1f });

    /// <summary>A piece over the whole view, <paramref name="top"/> at its top edge and <paramref name="bottom"/> at its
    /// bottom edge, each with the opacity it is drawn with.</summary>
    public void Cover(Engine.Color top, Engine.Color bottom)
    {
        Top = Over(Top, top);
        Bottom = Over(Bottom, bottom);
    }

    private static Engine.Color Over(Engine.Color under, Engine.Color over)
    {
        float a = Math.Clamp(over.a, 0f, 1f);
        return new Engine.Color(under.r + (over.r - under.r) * a, under.g + (over.g - under.g) * a, under.b + (over.b - under.b) * a, 1f);
    }
}
