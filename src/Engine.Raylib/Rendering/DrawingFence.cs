using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend.Rendering;

/// <summary>
/// Waits until everything issued so far is drawn: the library's pending batch is sent, then the driver is asked to
/// finish. With a software rasteriser the drawing otherwise completes only inside the buffer swap, so this is how a
/// diagnostic tells which part of the picture the time goes to.
/// </summary>
public sealed partial class DrawingFence
{
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    private bool _unavailable;

    public void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (_unavailable) return;
        try { GlFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not on a system with libGL (the batch is still sent): the sections then hold only their issuing time.
            _unavailable = true;
        }
    }
}
