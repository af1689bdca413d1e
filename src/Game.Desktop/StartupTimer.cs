using AppFlow;
using Engine;
using Managers;
using Orvane.Common.UI;
using Debug = Engine.Debug;

namespace Dromlet.Desktop;

/// <summary>Logs, once, how long after the process started home first takes input: the home state is current, the
/// interface accepts touches, the loading screen has gone and home's Play button is shown and enabled. Counted from the operating system's start
/// of the process (<see cref="Engine.RaylibBackend.Hosting.ProcessClock"/>), so the runtime's own start-up is included.</summary>
public sealed class StartupTimer : Component
{
    private bool _firstFrame, _servicesReady, _chainDone;

    protected override void Update()
    {
        // Three marks on the way: the first frame, the services ready, and the end of the start-up chain (bar full).
        if (!_firstFrame) { _firstFrame = true; Mark("the first frame runs"); }
        // The services answered and the bar may run to full: what is left is the loading screen's own pacing.
        if (!_servicesReady && AppManager.Instance is { StartupStep: >= 5 }) { _servicesReady = true; Mark("the services are ready"); }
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
        var seconds = Engine.RaylibBackend.Hosting.ProcessClock.SecondsSinceStart();
        Debug.Log($"start-up: {what} {seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s after the process started");
    }
}
