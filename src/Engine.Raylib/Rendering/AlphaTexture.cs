using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend.Rendering;

/// <summary>
/// A picture that is only coverage (a glyph atlas: white everywhere, its alpha the glyphs) held as one byte a texel
/// instead of two: the texture stores the alpha alone and reads as white with that alpha (the texture's swizzle), so
/// drawing it is unchanged. Needs OpenGL 3.3 and the library's OpenGL functions (<see cref="GlFunctions"/>); without
/// them the caller keeps the grey-and-alpha picture.
/// </summary>
public static unsafe class AlphaTexture
{
    private const int GL_TEXTURE_SWIZZLE_RGBA = 0x8E46, GL_ONE = 1, GL_RED = 0x1903;

    /// <summary>Whether the window's OpenGL can read a one-byte texture as white with alpha.</summary>
    public static bool Available =>
        GlFunctions.Loaded && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    /// <summary>The alpha of an 8-bit grey-and-alpha picture as a one-byte texture with its mipmaps, trilinearly
    /// filtered; a texture of id 0 when <see cref="Available"/> is false or the picture is of another format.</summary>
    public static Texture2D FromGreyAlpha(Raylib_cs.Image image)
    {
        if (!Available || image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1 || image.Data == null) return default;
        int w = image.Width, h = image.Height;
        long bytes = MipChain.Bytes(w, h, 1);
        var chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            var grey = (byte*)image.Data;
            for (long i = 0, n = (long)w * h; i < n; i++) chain[i] = grey[2 * i + 1];
            MipChain.Fill(new Span<byte>(chain, checked((int)bytes)), w, h, 1);
            int levels = MipChain.Levels(w, h);
            uint id = Rlgl.LoadTexture(chain, w, h, PixelFormat.UncompressedGrayscale, levels);
            if (id == 0) return default;
            // white everywhere, the stored byte as alpha (the native library set grey, grey, grey, one)
            int* swizzle = stackalloc int[] { GL_ONE, GL_ONE, GL_ONE, GL_RED };
            GlFunctions.BindTexture(GlFunctions.Texture2D, id);
            GlFunctions.TexParameteriv(GlFunctions.Texture2D, GL_TEXTURE_SWIZZLE_RGBA, swizzle);
            GlFunctions.BindTexture(GlFunctions.Texture2D, 0);
            var texture = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale };
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            TextureSettle.Now(id);
            return texture;
        }
        finally { NativeMemory.Free(chain); }
    }
}
