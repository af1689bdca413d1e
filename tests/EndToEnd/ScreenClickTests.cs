using System.Text.Json;

namespace EndToEnd;

/// <summary>Screens in the real window, clicked with scripted input: a press raises the button's event, the back key
/// reaches the top popup, a double click inside the debounce time raises one event.</summary>
public sealed class ScreenClickTests() : ScratchFolderTests("dromlet-ui-")
{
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

    private static bool Looks((byte R, byte G, byte B) c, string kind) => kind switch
    {
        "green" => c.G > c.R + 60 && c.G > c.B + 30,
        "orange" => c.R > 200 && c.G > 110 && c.G < 200 && c.B < 90,
        "red" => c.R > 190 && c.G < 110 && c.B < 120,
        "cream" => c.R > 225 && c.G > 215 && c.B > 195,
        _ => throw new ArgumentException(kind),
    };

    public static TheoryData<string, float, float, string> Looks_of_screens => new()
    {
        // screen, a design point (from the top-left) inside a big element, how it looks there
        { "Win", 290, 1745, "green" },          // the Next button, beside its label
        { "Win", 200, 220, "green" },           // the level-complete ribbon
        { "Lose", 190, 1200, "green" },         // Retry, beside its label
        { "Lose", 290, 455, "red" },            // the title ribbon, beside its title
        { "Revive", 540, 1240, "orange" },      // play on for coins
        { "Home", 540, 1480, "green" },         // the play button
        { "Setting", 540, 1000, "cream" },      // the card
    };

    [SkippableTheory, MemberData(nameof(Looks_of_screens))]
    public void Each_screen_draws_its_big_parts_where_they_belong(string screen, float x, float y, string kind)
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var shot = Path.Combine(Root, screen + ".png");
        var r = GameProcess.Run(DataDir, "wait 1.2\nquit\n", "--screen", screen, "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.Output);
        var c = Screenshot.Load(shot).AtDesign(x, y);
        Assert.True(Looks(c, kind), $"{screen} at ({x}, {y}) should look {kind} but is {Screenshot.Describe(c)}");
    }
}
