namespace EndToEnd;

/// <summary>The simulated ad card in the real window, clicked with scripted input: the close button works only once
/// it shows, and only an ad played to its end counts as watched.</summary>
public sealed class AdCardWindowTests() : ScratchFolderTests("dromlet-ads-")
{
    private const string Watched = "[SimulatedAds] The ad was watched to its end.";
    private const string ClosedEarly = "[SimulatedAds] The ad was closed before its end.";

    public static TheoryData<string, string, string?, bool> Scripts => new()
    {
        // screen, script (design coordinates from the top-left), what the presenter logs, card still up
        { "AdCard", "wait 1\nclick 990 110\nwait 0.3\nquit", null, true },             // no close button yet
        { "AdCard", "wait 2.8\nclick 990 110\nwait 0.3\nquit", ClosedEarly, false },
        { "AdCard", "wait 6\nclick 540 1750\nwait 0.3\nquit", Watched, false },        // Collect
        { "AdCard", "wait 6\nkey Escape\nwait 0.3\nquit", Watched, false },
        { "AdCardInterstitial", "wait 2\nkey Escape\nwait 0.3\nquit", null, true },    // an interstitial waits three seconds
        { "AdCardInterstitial", "wait 3.6\nclick 990 110\nwait 0.3\nquit", ClosedEarly, false },
    };

    [SkippableTheory, MemberData(nameof(Scripts))]
    public void The_card_closes_only_when_allowed_and_counts_only_a_full_playing(string screen, string script, string? logged, bool cardUp)
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        var r = GameProcess.Run(DataDir, script, "--screen", screen);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        var visible = r.State!.Value.GetProperty("game").GetProperty("ui_visible").EnumerateArray().Select(e => e.GetString()).ToArray();
        Assert.Equal(cardUp, visible.Contains("AdCardUI"));
        foreach (var line in new[] { Watched, ClosedEarly })
            Assert.Equal(line == logged, r.Output.Contains(line));
    }

    [SkippableFact]
    public void The_presenter_finds_the_hubs_simulated_network_and_shows_its_banner_strip_on_home_but_not_on_the_first_level()
    {
        var why = GameProcess.WhyNot;
        Skip.If(why != null, why);
        const string shown = "[SimulatedAds] The banner strip is shown.";
        var first = GameProcess.Run(DataDir, "wait 4\nquit");     // the very first run plays level 1: no banner there
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}:\n{first.Output}");
        Assert.DoesNotContain(shown, first.Output);
        // Home shows the banner; the strip follows once the network has loaded one. A load finds no fill 15 % of the
        // time and is retried after 2, 4, 8 s, and a loaded machine starts slowly: 20 s covers three misses in a row.
        var home = GameProcess.Run(DataDir, "wait 20\nquit");
        Assert.True(home.ExitCode == 0, $"exit code {home.ExitCode}:\n{home.Output}");
        Assert.Contains(shown, home.Output);
    }
}
