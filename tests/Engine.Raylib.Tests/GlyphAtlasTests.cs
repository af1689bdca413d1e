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
    [InlineData("Quicksand-Bold", 1f)]
    [InlineData("Inter-Regular", 1f)]
    [InlineData("Quicksand-Bold", 0.5f)] // the atlas of a 540 x 960 view: text of the same height reads the same texels
    [InlineData("Inter-Regular", 0.5f)]
    public unsafe void Neighbouring_glyphs_stay_apart_down_to_the_eighth_size_mipmap(string face, float scale)
    {
        var atlas = FontLibrary.BuildAtlas(FontFile(face), scale);
        Assert.True(atlas.Glyphs != null, $"{face} did not load");
        try
        {
            // Glyph pictures 24 atlas pixels apart are three texels apart at the eighth-size mipmap: a glyph's quad
            // (its picture and half the gap) plus the one texel that filtering reaches past it stays clear of the
            // next glyph. Raylib's own packing leaves 8 pixels, one texel there.
            float reach = 24f * scale;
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

    [Theory]
    [InlineData("Quicksand-Bold", 1f)]
    [InlineData("Inter-Regular", 1f)]
    [InlineData("Inter-Regular", 0.5f)]
    public unsafe void An_atlas_ends_below_its_last_row_of_glyphs(string face, float scale)
    {
        var atlas = FontLibrary.BuildAtlas(FontFile(face), scale);
        Assert.True(atlas.Glyphs != null, $"{face} did not load");
        try
        {
            float bottom = 0;
            for (int i = 0; i < atlas.Count; i++) bottom = MathF.Max(bottom, atlas.Recs[i].Y + atlas.Recs[i].Height);
            int height = atlas.Image.Height;
            // every glyph inside, with room for its padding and filtering; and no more than one step of rows to spare
            Assert.True(bottom + 8 * scale <= height, $"{face}: glyphs reach row {bottom} of an atlas {height} high");
            float spare = FontLibrary.RowStep + 2 * FontLibrary.GlyphPadding * scale;
            Assert.True(height - bottom <= spare, $"{face}: {height - bottom} empty rows below the glyphs ({atlas.Image.Width} x {height})");
            Assert.Equal(0, height % FontLibrary.RowStep);
        }
        finally
        {
            Raylib.UnloadImage(atlas.Image);
            Raylib.UnloadFontData(atlas.Glyphs, atlas.Count);
            Raylib.MemFree(atlas.Recs);
        }
    }

    /// <summary>Text is laid out alike whatever size its atlas is rasterised at: the advances read from the face's
    /// own tables are, glyph for glyph, those the native reader gives at the design size.</summary>
    [Theory]
    [InlineData("Quicksand-Bold")] // TrueType outlines
    [InlineData("Inter-Regular")] // OpenType (CFF) outlines
    [InlineData("Inter-SemiBold")]
    public unsafe void Advances_read_from_the_face_match_the_native_reader_at_the_design_size(string face)
    {
        var file = FontFile(face);
        var atlas = FontLibrary.BuildAtlas(file);
        Assert.True(atlas.Glyphs != null, $"{face} did not load");
        try
        {
            var advances = FontAdvances.Read(File.ReadAllBytes(file), FontLibrary.GameCodepoints, FontLibrary.AtlasSize);
            Assert.NotNull(advances);
            var wrong = new List<string>();
            int compared = 0;
            for (int i = 0; i < atlas.Count; i++)
            {
                var g = atlas.Glyphs[i];
                if (g.AdvanceX == 0) continue; // a code point the face lacks: the fallback face draws it
                compared++;
                if (advances[i] != g.AdvanceX) wrong.Add($"U+{g.Value:X4}: {advances[i]} against {g.AdvanceX}");
            }
            Assert.True(compared > 200, $"{face}: only {compared} glyphs compared");
            Assert.True(wrong.Count == 0, $"{face}: {wrong.Count} advances differ: {string.Join(", ", wrong.Take(10))}");
        }
        finally
        {
            Raylib.UnloadImage(atlas.Image);
            Raylib.UnloadFontData(atlas.Glyphs, atlas.Count);
            Raylib.MemFree(atlas.Recs);
        }
    }

    [Fact]
    public void A_file_that_is_not_a_font_has_no_advances()
    {
        byte[] notAFont = [0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, (byte)'h', (byte)'h', (byte)'e', (byte)'a', 0, 0, 0, 0, 0, 0, 0x7f, 0xff, 0, 0, 0, 4];
        Assert.Null(FontAdvances.Read(notAFont, [65], 80));
        Assert.Null(FontAdvances.Read(new byte[8], [65], 80));
    }
}
