using Engine.RaylibBackend.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend.Hosting;

/// <summary>
/// Tells the runtime what happens to the window: minimised is the desktop's background (the application pauses,
/// no frames run and the sound holds), and the focus going to another window or coming back. The first look only
/// takes the window's state as it is, so a window that starts without the focus (a display without a window
/// manager) raises nothing.
/// </summary>
internal sealed class WindowLifecycle
{
    private bool _known, _minimized, _focused;

    public bool IsMinimized => _minimized;

    public void Poll(Runtime runtime, RaylibAudioOutput? audio) =>
        Apply(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused(), runtime, audio);

    internal void Apply(bool minimized, bool focused, Runtime runtime, RaylibAudioOutput? audio)
    {
        if (!_known)
        {
            _known = true;
            _minimized = minimized;
            _focused = focused;
            return;
        }
        if (focused != _focused)
        {
            _focused = focused;
            runtime.SetApplicationFocus(focused);
        }
        if (minimized != _minimized)
        {
            _minimized = minimized;
            if (audio != null) audio.Paused = minimized;
            runtime.SetApplicationPaused(minimized);
        }
    }
}
