using System.Diagnostics;
using AppFlow;
using Engine;
using Managers;
using Orvane.Common.UI;
using Debug = Engine.Debug;

namespace Dromlet.Desktop;

/// <summary>Logs, once, how long after the process started home first takes input: the home state is current, the
/// interface accepts touches, the loading screen has gone and home's Play button is shown and enabled. Counted from the operating system's start
/// time of the process, so the runtime's own start-up is included.</summary>
public sealed class StartupTimer : Component
{
    private bool _firstFrame, _chainDone;

    protected override void Update()
    {
        // Two marks on the way: the first frame, and the end of the start-up chain (services ready, bar full).
        if (!_firstFrame) { _firstFrame = true; Mark("the first frame runs"); }
        if (!_chainDone && AppManager.Instance is { IsStartupComplete: true }) { _chainDone = true; Mark("the start-up chain is done"); }
        if (AppManager.Instance?.StateMachine?.CurrentState is not AppStateHome) return;
        if (UIManager.Instance is not { IsUIInteractable: true }) return;
        if (AppStateDump.FindControl("Home/PlayBtn") == null) return;
        // The loading screen blocks touches until it has faded out and is released.
        if (AppStateDump.VisibleScreens().Contains(C.Layer.Loading)) return;
        Mark("home takes input");
        enabled = false;
    }

    private static void Mark(string what)
    {
        using var self = Process.GetCurrentProcess();
        var seconds = (DateTime.Now - self.StartTime).TotalSeconds;
        Debug.Log($"start-up: {what} {seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s after the process started");
    }
}
