using Raylib_cs;

namespace Engine.RaylibBackend.Rendering;

/// <summary>
/// Soft shadows of rounded rectangles, baked once per corner radius and blur width (rounded to whole units) into a
/// small white texture whose alpha is the shadow: drawn nine-sliced, a shadow costs one blended layer.
/// </summary>
public sealed unsafe class ShadowTextures
{
    /// <summary>Empty border around the blur, so bilinear filtering never reaches the texture's edge.</summary>
    public const int Margin = 1;

    private readonly Dictionary<(int, int), (Texture2D Texture, int Border)> _cache = new();

    /// <summary>Shadow textures baked so far.</summary>
    public int Count => _cache.Count;

    /// <summary>The texture for a radius and softness, and the width of its nine-slice borders in texture pixels
    /// (one texture pixel per interface unit). The shadow's rectangle edge lies softness / 2 + <see cref="Margin"/>
    /// inside the texture's edge.</summary>
    public Texture2D Get(float radius, float softness, out int border)
    {
        int r = Math.Max(0, (int)MathF.Round(radius)), s = Math.Max(1, (int)MathF.Round(softness));
        if (!_cache.TryGetValue((r, s), out var entry))
        {
            entry = Bake(r, s);
            _cache[(r, s)] = entry;
        }
        border = entry.Border;
        return entry.Texture;
    }

    /// <summary>Coverage of a blurred rounded rectangle edge: 1 well inside, 0 well outside, smooth over the softness.</summary>
    public static float Coverage(float signedDistance, float softness)
    {
        float t = Math.Clamp(0.5f - signedDistance / MathF.Max(1e-3f, softness), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static (Texture2D, int) Bake(int radius, int soft)
    {
        // Borders hold the corner and the whole blur; a 2-pixel middle stretches.
        int border = radius + soft + Margin + 1;
        int size = border * 2 + 2;
        float edge = soft / 2f + Margin; // from the texture's edge to the rectangle's edge
        float half = size / 2f - edge;   // half the rectangle's side
        var img = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = MathF.Abs(x + 0.5f - size / 2f), py = MathF.Abs(y + 0.5f - size / 2f);
                // Signed distance to a rounded square of half side "half" and corner radius "radius".
                float qx = px - (half - radius), qy = py - (half - radius);
                float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
                float d = outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                byte a = (byte)MathF.Round(Coverage(d, soft) * 255f);
                if (a > 0) Raylib.ImageDrawPixel(&img, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Raylib.UnloadImage(img);
        return (tex, border);
    }
}
