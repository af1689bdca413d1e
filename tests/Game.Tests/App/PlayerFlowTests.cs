using AppFlow;
using Engine;
using UIControllers;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.App;

/// <summary>The gameplay session's flows as a player's hands drive them: taps through the event system, double
/// taps, taps while a screen fades and while a level ends.</summary>
public class PlayerFlowTests
{

    private static string? LastBannerCall(GameplayRig rig) =>
        rig.F.Ads.Calls.LastOrDefault(c => c is "show_banner" or "hide_banner");

    [Theory]
    [InlineData(1, "hide_banner")]   // banners start at level 3 ("banner_level_start": 3)
    [InlineData(2, "hide_banner")]
    [InlineData(3, "show_banner")]
    [InlineData(9, "show_banner")]
    public void PlayShowsTheBannerFromTheConfiguredLevelOnAndHidesItBelow(int levelNumber, string expected)
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        rig.F.Ads.ShowBanner();                  // as home does on every level
        Assert.True(rig.State.CheatSwitchLevel(levelNumber));
        rig.Seconds(AppStateGameplay.IntroDelay(levelNumber - 1) + 0.5f);
        Assert.Equal(levelNumber - 1, G.ProfileService.CurrentLevel);
        Assert.Equal(expected, LastBannerCall(rig));
    }
}
