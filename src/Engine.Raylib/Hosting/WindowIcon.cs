/*
 * Turns a PNG file into the window's icon through successive checks, each of which returns early
 * and leaves the current icon alone. A null or absent path is passed over silently; later failures
 * write one line to standard error.
 */
using Raylib_cs;

namespace Engine.RaylibBackend.Hosting;

/// <summary>Gives the window the game's icon. An icon is a nicety: a missing or unreadable file leaves the default one.</summary>
internal static class WindowIcon
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static unsafe void Apply(string? file)
    {
        if (file == null || !File.Exists(file)) return;
        byte[] bytes;
        // The file can still vanish or be locked after the existence check, so both failures end
        // here instead of reaching the caller.
        try { bytes = File.ReadAllBytes(file); }
        catch (IOException e) { Console.Error.WriteLine($"window icon '{file}' could not be read: {e.Message}"); return; }
        catch (UnauthorizedAccessException e) { Console.Error.WriteLine($"window icon '{file}' could not be read: {e.Message}"); return; }
        // The length test must come first: AsSpan would throw on an array shorter than the eight
        // signature bytes.
        if (bytes.Length < 64 || !bytes.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature))
        {
            Console.Error.WriteLine($"window icon '{file}' is not a PNG file; the window keeps its default icon.");
            return;
        }
        if (AssetFileCheck.PngProblem(bytes) is { } problem)
        {
            Console.Error.WriteLine($"window icon '{file}' is damaged ({problem}); the window keeps its default icon.");
            return;
        }
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Data == null)
        {
            Console.Error.WriteLine($"window icon '{file}' could not be decoded; the window keeps its default icon.");
            return;
        }
        // The window system wants 8-bit RGBA.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        // Pixel data is native memory the garbage collector doesn't free; ImageFormat updated the
        // struct by ref, so this releases the converted buffer.
        Raylib.UnloadImage(image);
    }
}
