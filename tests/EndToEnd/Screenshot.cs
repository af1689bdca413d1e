using Raylib_cs;

namespace EndToEnd;

/// <summary>A PNG read back for checks: pixels by design coordinates (1080 × 1920, origin top left) and simple
/// colour tests. Reading an image needs no window.</summary>
internal sealed class Screenshot
{
    private readonly (byte R, byte G, byte B)[] _pixels;

    public int Width { get; }
    public int Height { get; }

    private Screenshot(int width, int height, (byte, byte, byte)[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public static Screenshot Load(string file)
    {
        Assert.True(File.Exists(file), $"no screenshot at {file}");
        var image = Raylib.LoadImage(file);
        Assert.True(image.Width > 0 && image.Height > 0, $"{file} is not a readable image");
        try
        {
            var pixels = new (byte, byte, byte)[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[y * image.Width + x] = (c.R, c.G, c.B);
                }
            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The pixel at a design point (the picture is the whole 1080 × 1920 canvas, scaled).</summary>
    public (byte R, byte G, byte B) AtDesign(float x, float y)
    {
        int px = Math.Clamp((int)(x / 1080f * Width), 0, Width - 1);
        int py = Math.Clamp((int)(y / 1920f * Height), 0, Height - 1);
        return _pixels[py * Width + px];
    }

    /// <summary>The pixel at a point of the picture itself (origin top left).</summary>
    public (byte R, byte G, byte B) At(int x, int y) => _pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>How many different colours (to 5 bits a channel) the picture holds.</summary>
    public int DistinctColours() => _pixels.Select(p => (p.R >> 3, p.G >> 3, p.B >> 3)).Distinct().Count();

    /// <summary>The share of pixels in a design box whose strongest channel beats the weakest by at least <paramref name="spread"/>.</summary>
    public double SaturatedShare(float x0, float y0, float x1, float y1, int spread = 110)
    {
        int n = 0, hits = 0;
        for (float y = y0; y < y1; y += 4)
            for (float x = x0; x < x1; x += 4)
            {
                var (r, g, b) = AtDesign(x, y);
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                n++;
                if (max - min >= spread) hits++;
            }
        return n == 0 ? 0 : hits / (double)n;
    }

    /// <summary>How many pixels of a design box (sampled every 2 design units) satisfy a test.</summary>
    public int CountInBox(float x0, float y0, float x1, float y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int hits = 0;
        for (float y = y0; y < y1; y += 2)
            for (float x = x0; x < x1; x += 2)
                if (test(AtDesign(x, y))) hits++;
        return hits;
    }

    public static string Describe((byte R, byte G, byte B) c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}";
}
