using System.Runtime.InteropServices;

namespace Engine.RaylibBackend.Rendering;

/// <summary>
/// Which corner OpenGL's window coordinates start from while drawing. Drivers keep the window's own picture top row
/// first, and draw into it flipped and with the fill rule turned to match; an off-screen picture drawn with the upper
/// left origin gets the very same treatment, so every edge pixel comes out as it would in the window. Needs the
/// driver's clip control (OpenGL 4.5 or its extension) through the system's OpenGL library.
/// </summary>
internal static unsafe partial class ClipOrigin
{
    private const uint LowerLeft = 0x8CA1, UpperLeft = 0x8CA2, NegativeOneToOne = 0x935E;
    private const uint NumExtensions = 0x821D, Extensions = 0x1F03;
    private static delegate* unmanaged<uint, uint, void> _clipControl;
    private static bool _probed;

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GetProcAddress(byte* name);

    /// <summary>Whether the origin can be moved (asked once, with the window's context current).</summary>
    public static bool Available
    {
        get
        {
            if (!_probed)
            {
                _probed = true;
                _clipControl = Probe();
            }
            return _clipControl != null;
        }
    }

    public static void Set(bool upperLeft) => _clipControl(upperLeft ? UpperLeft : LowerLeft, NegativeOneToOne);

    private static delegate* unmanaged<uint, uint, void> Probe()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(ClipOrigin).Assembly, null, out var raylib)) return null;
            var getIntegerv = *(delegate* unmanaged<uint, int*, void>*)NativeLibrary.GetExport(raylib, "glad_glGetIntegerv");
            var getStringi = *(delegate* unmanaged<uint, uint, byte*>*)NativeLibrary.GetExport(raylib, "glad_glGetStringi");
            if (getIntegerv == null || getStringi == null) return null;
            int count = 0;
            getIntegerv(NumExtensions, &count);
            bool supported = false;
            for (uint i = 0; i < count && !supported; i++)
                supported = Marshal.PtrToStringAnsi((nint)getStringi(Extensions, i)) == "GL_ARB_clip_control";
            if (!supported) return null;
            fixed (byte* name = "glClipControl\0"u8) return (delegate* unmanaged<uint, uint, void>)GetProcAddress(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
