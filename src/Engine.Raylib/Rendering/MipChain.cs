using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend.Rendering;

/// <summary>
/// A picture's mipmaps made on the processor and uploaded with it, each level half the one above (rounded down, at
/// least 1) down to 1 × 1, each texel the bilinear sample at its centre (for even sizes the mean of the 2 × 2 texels
/// under it), as the driver's own generation does. With software OpenGL the driver's first generation compiles its
/// blit programs, about 0.1 s in the first frame; a chain made here costs a few milliseconds.
/// </summary>
public static unsafe class MipChain
{
    /// <summary>Levels of a full chain for a picture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height))));

    /// <summary>Bytes of all the levels of a chain of <paramref name="channels"/> bytes a texel.</summary>
    public static long Bytes(int width, int height, int channels)
    {
        long total = 0;
        for (int l = 0, w = width, h = height; l < Levels(width, height); l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * channels;
        return total;
    }

    /// <summary>Fills the levels after the first in <paramref name="chain"/>, which holds the full chain one level after
    /// another, the first filled.</summary>
    public static void Fill(Span<byte> chain, int width, int height, int channels)
    {
        int at = 0;
        for (int l = 1, w = width, h = height; l < Levels(width, height); l++)
        {
            int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2);
            var src = chain.Slice(at, w * h * channels);
            var dst = chain.Slice(at + w * h * channels, dw * dh * channels);
            Halve(src, w, h, dst, dw, dh, channels);
            at += w * h * channels;
            w = dw;
            h = dh;
        }
    }

    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int channels)
    {
        if (sw == 2 * dw && sh == 2 * dh) { Average(src, sw, dst, dw, dh, channels); return; }
        float kx = sw / (float)dw, ky = sh / (float)dh;
        for (int y = 0; y < dh; y++)
        {
            // the sample point of the texel's centre, in source texels, and its four neighbours (clamped)
            float fy = Math.Max(0f, (y + 0.5f) * ky - 0.5f);
            int y0 = Math.Min((int)fy, sh - 1), y1 = Math.Min(y0 + 1, sh - 1);
            float ty = fy - y0;
            for (int x = 0; x < dw; x++)
            {
                float fx = Math.Max(0f, (x + 0.5f) * kx - 0.5f);
                int x0 = Math.Min((int)fx, sw - 1), x1 = Math.Min(x0 + 1, sw - 1);
                float tx = fx - x0;
                int a = (y0 * sw + x0) * channels, b = (y0 * sw + x1) * channels, c = (y1 * sw + x0) * channels, d = (y1 * sw + x1) * channels;
                int o = (y * dw + x) * channels;
                for (int k = 0; k < channels; k++)
                {
                    float top = src[a + k] + (src[b + k] - src[a + k]) * tx;
                    float bottom = src[c + k] + (src[d + k] - src[c + k]) * tx;
                    dst[o + k] = (byte)(top + (bottom - top) * ty + 0.5f);
                }
            }
        }
    }

    /// <summary>Even sizes: each texel the rounded mean of the four under it (the bilinear sample at its centre).</summary>
    private static void Average(ReadOnlySpan<byte> src, int sw, Span<byte> dst, int dw, int dh, int channels)
    {
        int row = sw * channels;
        for (int y = 0; y < dh; y++)
        {
            var top = src.Slice(2 * y * row, row);
            var bottom = src.Slice((2 * y + 1) * row, row);
            var to = dst.Slice(y * dw * channels, dw * channels);
            for (int x = 0, o = 0; x < dw; x++)
                for (int k = 0, a = 2 * x * channels; k < channels; k++, a++, o++)
                    to[o] = (byte)((top[a] + top[a + channels] + bottom[a] + bottom[a + channels] + 2) >> 2);
        }
    }

    /// <summary>A texture of an 8-bit picture (RGBA, RGB, grey and alpha, grey) with its full chain of mipmaps, filtered
    /// trilinearly; the picture stays the caller's. Other formats get the driver's mipmaps.</summary>
    public static Texture2D Upload(Raylib_cs.Image image)
    {
        int channels = image.Format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedGrayscale => 1,
            _ => 0,
        };
        if (channels == 0 || image.Mipmaps != 1 || image.Data == null)
        {
            var plain = Raylib.LoadTextureFromImage(image);
            if (plain.Id != 0) Raylib.GenTextureMipmaps(ref plain);
            Raylib.SetTextureFilter(plain, TextureFilter.Trilinear);
            TextureSettle.Now(plain.Id);
            return plain;
        }
        long bytes = Bytes(image.Width, image.Height, channels);
        var chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            var span = new Span<byte>(chain, checked((int)bytes));
            new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels).CopyTo(span);
            Fill(span, image.Width, image.Height, channels);
            int levels = Levels(image.Width, image.Height);
            uint id = Rlgl.LoadTexture(chain, image.Width, image.Height, image.Format, levels);
            var texture = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
            if (id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            TextureSettle.Now(id);
            return texture;
        }
        finally { NativeMemory.Free(chain); }
    }
}
