using System.Text.Json;

namespace EndToEnd;

/// <summary>Screens in the real window, clicked with scripted input: a press raises the button's event, the back key
/// reaches the top popup, a double click inside the debounce time raises one event.</summary>
public sealed class ScreenClickTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("dromlet-ui-").FullName;
    private string DataDir => Path.Combine(_root, "data");

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private (string[] events, string[] visible) RunScreen(string screen, string script)
    {
        var r = GameProcess.Run(DataDir, script, "--screen", screen);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.True(r.State.HasValue, $"no state dump:\n{r.Output}");
        var game = r.State!.Value.GetProperty("game");
        string[] Strings(string name) => game.GetProperty(name).EnumerateArray().Select(e => e.GetString()!).ToArray();
        return (Strings("ui_events"), Strings("ui_visible"));
    }

    public static TheoryData<string, string, string[]> Clicks => new()
    {
        // screen, script (design coordinates from the top-left), the events raised
        { "Home", "wait 0.6\nclick 540 1480\nwait 0.3\nquit", ["Home.OnPlay"] },
        { "Revive", "wait 0.6\nclick 540 1130\nwait 0.3\nquit", ["Revive.OnPlayOn"] },
        { "Revive", "wait 0.6\nclick 970 410\nwait 0.3\nquit", ["Revive.OnClose"] },
        { "InformPopup", "wait 0.6\nkey Escape\nwait 0.3\nquit", ["InformPopupUI.OnPopupClose(false)"] },
        { "Setting", "wait 0.9\nkey Escape\nwait 0.3\nquit", ["Setting.OnClose"] },
    };

    [SkippableTheory, MemberData(nameof(Clicks))]
    public void A_press_or_the_back_key_raises_the_screens_event(string screen, string script, string[] expected)
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var (events, _) = RunScreen(screen, script);
        Assert.Equal(expected, events);
    }

    [SkippableFact]
    public void The_back_key_closes_the_top_popup_and_leaves_the_screen_under_it()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var (events, visible) = RunScreen("Revive", "wait 0.6\nkey Escape\nwait 0.3\nquit");
        Assert.Equal(["Revive.OnClose"], events);
        Assert.DoesNotContain("Revive", visible);
        Assert.Contains("ActionPhase", visible);
    }

    [SkippableFact]
    public void A_double_click_inside_the_debounce_time_raises_one_event_and_a_later_click_another()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var (events, _) = RunScreen("Home", "wait 0.6\nclick 540 1480\nclick 540 1480\nwait 0.4\nclick 540 1480\nwait 0.2\nquit");
        Assert.Equal(["Home.OnPlay", "Home.OnPlay"], events);
    }
}
