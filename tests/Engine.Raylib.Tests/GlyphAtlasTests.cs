using Engine.RaylibBackend.Rendering;
using Raylib_cs;

namespace Engine.RaylibBackend.Tests;

/// <summary>The glyph atlases of the committed fonts keep their glyphs far enough apart that small text, read from
/// the atlas's smaller mipmaps, never picks up the edge of a neighbouring glyph (that showed as a dot in the gap
/// after every word of an outlined label).</summary>
public class GlyphAtlasTests
{
    private static string FontFile(string name)
    {
        var stem = Path.Combine(RepoRoot.Path, "assets", "Fonts", name);
        return File.Exists(stem + ".ttf") ? stem + ".ttf" : stem + ".otf";
    }

    [Theory]
    [InlineData("Quicksand-Bold")]
    [InlineData("Inter-Regular")]
    public unsafe void Neighbouring_glyphs_stay_apart_down_to_the_eighth_size_mipmap(string face)
    {
        var atlas = FontLibrary.BuildAtlas(FontFile(face));
        Assert.True(atlas.Glyphs != null, $"{face} did not load");
        try
        {
            // Glyph pictures 24 atlas pixels apart are three texels apart at the eighth-size mipmap: a glyph's quad
            // (its picture and half the gap) plus the one texel that filtering reaches past it stays clear of the
            // next glyph. Raylib's own packing leaves 8 pixels, one texel there.
            const float reach = 24f;
            var boxes = new List<(float X0, float Y0, float X1, float Y1)>();
            for (int i = 0; i < atlas.Count; i++)
            {
                var r = atlas.Recs[i];
                if (r.Width <= 0 || r.Height <= 0) continue;
                boxes.Add((r.X, r.Y, r.X + r.Width, r.Y + r.Height));
            }
            Assert.True(boxes.Count > 200, $"{face}: only {boxes.Count} glyphs with pictures");
            float nearest = float.MaxValue;
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    var (a, b) = (boxes[i], boxes[j]);
                    float dx = MathF.Max(0, MathF.Max(a.X0 - b.X1, b.X0 - a.X1));
                    float dy = MathF.Max(0, MathF.Max(a.Y0 - b.Y1, b.Y0 - a.Y1));
                    nearest = MathF.Min(nearest, MathF.Max(dx, dy));
                }
            Assert.True(nearest >= reach, $"{face}: two glyphs lie {nearest} atlas pixels apart (wanted {reach})");
        }
        finally
        {
            Raylib.UnloadImage(atlas.Image);
            Raylib.UnloadFontData(atlas.Glyphs, atlas.Count);
            Raylib.MemFree(atlas.Recs);
        }
    }
}
