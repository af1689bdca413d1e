using SkiaSharp;
using Svg.Skia;

namespace Dromlet.Cli.Commands;

/// <summary>
/// Renders the game's own art: every assets/svg/NAME.svg becomes assets/Sprites/NAME.png at the SVG's own size.
/// The gallery pictures ("milestone_N") also get their grey "_bg" twin and the "_reversed" mask (alpha inverted),
/// so one drawing serves all three.
/// </summary>
public static class SpriteGenerator
{
    public static int Run(string svgDir, string outDir, TextWriter log)
    {
        if (!Directory.Exists(svgDir))
        {
            log.WriteLine($"No SVG folder at '{svgDir}'.");
            return 2;
        }
        Directory.CreateDirectory(outDir);
        int count = 0;
        foreach (var file in Directory.GetFiles(svgDir, "*.svg").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            using var bitmap = Render(file);
            Save(bitmap, Path.Combine(outDir, name + ".png"));
            count++;
            if (name.StartsWith("milestone_", StringComparison.Ordinal))
            {
                using var grey = Filtered(bitmap, Greyed);
                Save(grey, Path.Combine(outDir, name + "_bg.png"));
                using var reversed = Filtered(bitmap, InvertedAlpha);
                Save(reversed, Path.Combine(outDir, name + "_reversed.png"));
                count += 2;
            }
        }
        log.WriteLine($"Rendered {count} sprites into {outDir}.");
        return 0;
    }

    private static SKBitmap Render(string file)
    {
        using var svg = new SKSvg();
        // Texts in the drawings use the committed fonts, not whatever the machine has installed.
        foreach (var font in CommittedFonts(file))
            svg.Settings.TypefaceProviders?.Insert(0, new Svg.Skia.TypefaceProviders.CustomTypefaceProvider(File.OpenRead(font)));
        var picture = svg.Load(file) ?? throw new InvalidDataException($"'{file}' is not a readable SVG.");
        var bounds = picture.CullRect;
        int w = Math.Max(1, (int)MathF.Ceiling(bounds.Width)), h = Math.Max(1, (int)MathF.Ceiling(bounds.Height));
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    private static IEnumerable<string> CommittedFonts(string svgFile)
    {
        var fonts = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(svgFile)))!, "Fonts");
        return Directory.Exists(fonts) ? Directory.GetFiles(fonts, "*.?tf").OrderBy(f => f, StringComparer.Ordinal) : [];
    }

    private static SKBitmap Filtered(SKBitmap source, Func<SKColor, SKColor> map)
    {
        var result = new SKBitmap(source.Info);
        for (int y = 0; y < source.Height; y++)
            for (int x = 0; x < source.Width; x++)
                result.SetPixel(x, y, map(source.GetPixel(x, y)));
        return result;
    }

    // A pale grey version: the picture waiting to be filled with colour.
    private static SKColor Greyed(SKColor c)
    {
        float l = 0.3f * c.Red + 0.59f * c.Green + 0.11f * c.Blue;
        byte v = (byte)Math.Clamp(150 + l * 0.35f, 0, 255);
        return new SKColor(v, v, (byte)Math.Min(255, v + 8), c.Alpha);
    }

    private static SKColor InvertedAlpha(SKColor c) => new(255, 255, 255, (byte)(255 - c.Alpha));

    /// <summary>Writes the picture whole or not at all: an interrupted run leaves the previous sprite as it was.</summary>
    private static void Save(SKBitmap bitmap, string path)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        Engine.AtomicFile.Write(path, data.AsSpan());
    }
}
