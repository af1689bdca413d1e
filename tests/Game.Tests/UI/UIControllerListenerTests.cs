/*
 * Pins down the order in which a UIController runs its own hooks and tells its registered
 * listeners. The screen and both listeners write to one shared list, so a single comparison covers
 * who was called, how often and in what sequence. Tests call the UIActive, UIStart and similar
 * methods directly, without a manager, and clear the list after setup to look at one step alone.
 */
using Engine;
using Orvane.Common.UI;

namespace Game.Tests.UI;

public class UIControllerListenerTests
{
    private sealed class LoggingScreen : UIController
    {
        public readonly List<string> Log;
        /// <summary>
        /// Gives a screen created without a list its own, so the hooks have somewhere to write.
        /// </summary>
        public LoggingScreen() : this(new List<string>()) { }
        public LoggingScreen(List<string> log) => Log = log;
        protected override void OnUIStart() => Log.Add("screen.start");
        protected override void OnUIActive() => Log.Add("screen.active");
        protected override void OnUIDeactive() => Log.Add("screen.deactive");
        protected override void OnUIRefresh() => Log.Add("screen.refresh");
        protected override void OnUIRemoved() => Log.Add("screen.removed");
    }

    private sealed class Listener(string name, List<string> log) : IActiveUIListener, IRefreshUIListener
    {
        public void OnStartUI(UIController c) => log.Add($"{name}.start");
        public void OnActiveUI(UIController c) => log.Add($"{name}.active");
        public void OnDeactiveUI(UIController c) => log.Add($"{name}.deactive");
        public void OnRemoveUI(UIController c) => log.Add($"{name}.remove");
        public void OnRefreshUI(UIController c) => log.Add($"{name}.refresh");
    }

    /// <summary>
    /// Registers a before b for both listener kinds, which makes a the oldest. The screen is still
    /// inactive here, so registering writes nothing and the returned log is empty.
    /// </summary>
    private static (LoggingScreen screen, List<string> log) MakeScreenWithTwoListeners()
    {
        _ = new Runtime();
        var log = new List<string>();
        var screen = new GameObject("screen").AddComponent(new LoggingScreen(log));
        var a = new Listener("a", log);
        var b = new Listener("b", log);
        screen.RegisterActiveListener(a);
        screen.RegisterActiveListener(b);
        screen.RegisterRefreshListener(a);
        screen.RegisterRefreshListener(b);
        return (screen, log);
    }

    /// <summary>
    /// Removal is the one case where the listeners hear before the screen does, so they are told
    /// while the screen's own removal hook has yet to run.
    /// </summary>
    public static TheoryData<string, string[]> Orders => new()
    {
        // active: the screen first, listeners oldest first; every other call tells the newest listener first
        { "active", ["screen.active", "a.active", "b.active"] },
        { "start", ["screen.start", "b.start", "a.start"] },
        { "deactive", ["screen.deactive", "b.deactive", "a.deactive"] },
        { "refresh", ["screen.refresh", "b.refresh", "a.refresh"] },
        { "removed", ["b.remove", "a.remove", "screen.removed"] },
    };

    [Theory, MemberData(nameof(Orders))]
    public void Hooks_reach_screen_and_listeners_in_their_order(string call, string[] expected)
    {
        var (screen, log) = MakeScreenWithTwoListeners();
        // A name without a case would leave the log empty and fail the comparison.
        switch (call)
        {
            case "active": screen.UIActive(1); break;
            case "start": screen.UIStart(); break;
            case "deactive": screen.UIDeactive(); break;
            case "refresh": screen.UIRefresh(); break;
            case "removed": screen.UIRemoved(); break;
        }
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Activating_an_active_screen_only_updates_its_layer()
    {
        var (screen, log) = MakeScreenWithTwoListeners();
        screen.UIActive(1);
        log.Clear();
        screen.UIActive(2);
        Assert.Empty(log);
        Assert.Equal(2, screen.UILayer);
    }

    [Fact]
    public void A_listener_registered_on_an_active_screen_hears_active_at_once()
    {
        var (screen, log) = MakeScreenWithTwoListeners();
        screen.UIActive(0);
        log.Clear();
        // The earlier listeners stay silent: only the newcomer is brought up to date.
        screen.RegisterActiveListener(new Listener("late", log));
        Assert.Equal(["late.active"], log);
    }

    [Fact]
    public void Removal_clears_flags_and_listeners()
    {
        var (screen, log) = MakeScreenWithTwoListeners();
        screen.UIActive(0);
        screen.UIStart();
        screen.UIRemoved();
        Assert.False(screen.IsActive);
        Assert.False(screen.IsStarted);
        log.Clear();
        // The screen hook runs again because removal reset IsActive; on a screen still active this
        // call would log nothing. The missing a and b entries show that both kinds of listener
        // were dropped.
        screen.UIActive(0);
        screen.UIRefresh();
        Assert.Equal(["screen.active", "screen.refresh"], log);
    }
}
