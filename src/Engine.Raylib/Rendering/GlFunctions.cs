/*
 * Finds a set of OpenGL entry points at run time and exposes them as raw function pointers beside
 * the constants passed to them. The pointers start null and are filled by the first read of
 * Loaded, so a caller reads that property, after the window's context exists, and calls through
 * the pointers only when it returns true. The outcome of that first read is kept for the life of
 * the process.
 */
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend.Rendering;

/// <summary>
/// The few OpenGL functions the library's own layer does not offer in the form needed (a picture in the window's own
/// formats, a texture's swizzle), taken from the library's loaded function table, so they reach the same context.
/// </summary>
internal static unsafe class GlFunctions
{
    /// <summary>
    /// These are OpenGL's own enum values, so they must not be renumbered. They are uint, while
    /// some parameters are int (the internal format of TexImage2D, the value of TexParameteri), so
    /// passing one there needs a cast.
    /// </summary>
    public const uint Texture2D = 0x0DE1, Renderbuffer = 0x8D41, Framebuffer = 0x8D40;
    public const uint Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401, Depth24Stencil8 = 0x88F0;
    public const uint ColourAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A;
    public const uint MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600;

    /// <summary>
    /// The compiler cannot check these signatures against the native functions: a wrong parameter
    /// type or order corrupts the call instead of failing to build. Each type is repeated in the
    /// cast in Loaded, so change both together.
    /// </summary>
    public static delegate* unmanaged<int, uint*, void> GenTextures;
    public static delegate* unmanaged<int, uint*, void> DeleteTextures;
    public static delegate* unmanaged<uint, uint, void> BindTexture;
    /// <summary>
    /// Arguments in order: target, level, internal format, width, height, border, pixel format,
    /// component type, pixels.
    /// </summary>
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    public static delegate* unmanaged<uint, uint, int, void> TexParameteri;
    public static delegate* unmanaged<uint, uint, int*, void> TexParameteriv;
    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public static delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    public static delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage;
    public static delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;

    /// <summary>
    /// Two flags, so that "not asked yet" differs from "asked and failed".
    /// </summary>
    private static bool _probed, _loaded;

    /// <summary>Whether every function was found (asked once, after the window's context was made).</summary>
    public static bool Loaded
    {
        get
        {
            if (_probed) return _loaded;
            // Set before the work, so a failure sticks too: a first read made before the context
            // exists finds empty slots, and every later read still returns false.
            _probed = true;
            if (!NativeLibrary.TryLoad("raylib", typeof(GlFunctions).Assembly, null, out var lib)) return false;
            // The export is a variable holding the function's address, not the function, hence the
            // extra dereference; calling the slot itself would jump into data. A missing export
            // gives 0, which becomes a null pointer below.
            nint Get(string name) => NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? *(nint*)slot : 0;
            GenTextures = (delegate* unmanaged<int, uint*, void>)Get("glGenTextures");
            DeleteTextures = (delegate* unmanaged<int, uint*, void>)Get("glDeleteTextures");
            BindTexture = (delegate* unmanaged<uint, uint, void>)Get("glBindTexture");
            TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Get("glTexImage2D");
            TexParameteri = (delegate* unmanaged<uint, uint, int, void>)Get("glTexParameteri");
            TexParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Get("glTexParameteriv");
            GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
            DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers");
            BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindRenderbuffer");
            RenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Get("glRenderbufferStorage");
            FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Get("glFramebufferTexture2D");
            FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Get("glFramebufferRenderbuffer");
            // All or nothing: one null pointer makes the result false, though the others stay
            // filled in. A function added above needs its check here too.
            _loaded = GenTextures != null && DeleteTextures != null && BindTexture != null && TexImage2D != null && TexParameteri != null && TexParameteriv != null
                && GenRenderbuffers != null && DeleteRenderbuffers != null && BindRenderbuffer != null && RenderbufferStorage != null
                && FramebufferTexture2D != null && FramebufferRenderbuffer != null;
            return _loaded;
        }
    }
}
