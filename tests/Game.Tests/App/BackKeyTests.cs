/*
 * Presses Escape on the home, play, lose and win screens and checks what shows, what the state did
 * and what was saved. The home tests run on an AppFixture that Home brings to the home screen. The
 * others use GameplayRig, where a loss or a win is raised by calling the fake controller's
 * Listener directly, and the result is read from its recorded calls. Profile values are read
 * through the shared G, so they are looked up again after a restart.
 */
using AppFlow;
using Engine;
using UIControllers;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.App;

/// <summary>Escape, the back key, on every screen a player meets: each does what that screen's back key does.</summary>
public class BackKeyTests
{
    /// <summary>A second run of the game: the home screen.</summary>
    internal static AppStateHome Home(AppFixture f)
    {
        // A win of level 0 must be on record before the restart: a first run goes straight into
        // the first level and would fail the type check below.
        f.Seconds(2f);
        G.ProfileService.OnWinLevel(0);
        f.Restart();
        f.Seconds(2f);
        return Assert.IsType<AppStateHome>(f.App.StateMachine.CurrentState);
    }

    [Fact]
    public void On_home_the_back_key_asks_to_quit_and_no_or_the_back_key_again_keeps_playing()
    {
        using var f = new AppFixture();
        var home = Home(f);
        f.Press.Key(KeyCode.Escape);
        var ask = Assert.IsType<QuitPopupUI>(home.QuitUI);
        Assert.Contains(nameof(QuitPopupUI), f.VisibleScreens);
        Assert.Contains(ask.gameObject.GetComponentsInChildren<Text>(), t => t.text == "Quit Dromlet?");
        f.Press.Key(KeyCode.Escape);                         // the back key on the question is a No
        Assert.Null(home.QuitUI);
        // Escape reopens the question, so that this time it is answered by a tap on No.
        f.Press.Key(KeyCode.Escape);
        f.Seconds(1f);                                       // the popup has opened
        f.Press.Tap(home.QuitUI!.NoBtn!);
        Assert.Null(home.QuitUI);
        Assert.False(f.Runtime.QuitRequested);
        Assert.Equal(new[] { nameof(Home) }, f.VisibleScreens);
        f.Press.Tap(home.HomeUI!.PlayBtn!);                  // and the game goes on
        f.Seconds(1.5f);
        Assert.Equal(1, f.GameplayStarts.Last());
    }

    [Fact]
    public void On_home_yes_saves_and_quits()
    {
        using var f = new AppFixture();
        var home = Home(f);
        G.ProfileService.Currency = 321;                     // in memory only, until the quit saves it
        f.Press.Key(KeyCode.Escape);
        f.Seconds(1f);
        f.Press.Tap(home.QuitUI!.YesBtn!);
        Assert.True(f.Runtime.QuitRequested);
        // The restart discards what was only in memory, so finding 321 afterwards shows that Yes
        // saved it. The level is 1 because Home won level 0.
        f.Restart();
        f.Seconds(2f);
        Assert.Equal(321, G.ProfileService.Currency);
        Assert.Equal(1, G.ProfileService.CurrentLevel);
    }

    [Fact]
    public void During_play_the_back_key_pauses_and_on_the_settings_it_resumes()
    {
        using var rig = new GameplayRig();
        // Two seconds outlast the first level's intro, during which the controller is paused
        // anyway and the checks on Paused would prove nothing.
        rig.Seconds(2f);
        rig.F.Press.Key(KeyCode.Escape);
        Assert.Contains(nameof(Setting), rig.Screens);
        Assert.True(rig.Controller.Paused);
        rig.F.Press.Key(KeyCode.Escape);
        Assert.DoesNotContain(nameof(Setting), rig.Screens);
        Assert.False(rig.Controller.Paused);
    }

    [Fact]
    public void On_the_lose_screen_the_back_key_retries_as_its_restart_does()
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        rig.Controller.Listener!.OnLose(LoseReason.NoMoves);
        rig.Seconds(3f);
        rig.Tap(rig.Screen<Revive>().CloseBtn);
        rig.Seconds(1f);
        Assert.Contains(nameof(Lose), rig.Screens);
        rig.F.Press.Key(KeyCode.Escape);
        rig.F.Press.Key(KeyCode.Escape);                     // a second press meets the new level's play, not a second retry
        rig.Seconds(0.5f);
        Assert.Equal(1, rig.State.getRetryCount(0));
        Assert.Contains("start:0:retry", rig.F.Hub!.Recorder.Events);
        Assert.Equal(2, rig.Controller.Calls.Count(c => c == "init 0"));
        Assert.DoesNotContain(nameof(Lose), rig.Screens);
    }

    [Fact]
    public void On_the_win_screen_the_back_key_goes_on_once_next_can_be_pressed()
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        rig.Controller.Listener!.OnGameComplete();
        // Stepping single frames stops at the first one that shows the win screen, while Next is
        // still disabled. A fixed wait could overshoot that moment; the limit of 900 frames ends
        // the loop if the screen does not come.
        for (int i = 0; i < 900 && !rig.Screens.Contains(nameof(Win)); i++) rig.F.Frames(1);
        var win = rig.Screen<Win>();
        Assert.False(win.NextBtn!.Enable);                   // the screen fades in: the key waits for Next
        rig.F.Press.Key(KeyCode.Escape);
        Assert.DoesNotContain("init 1", rig.Controller.Calls);
        rig.Seconds(6f);
        rig.F.Press.Key(KeyCode.Escape);
        rig.F.Frames(3);
        Assert.Contains("init 1", rig.Controller.Calls);
        Assert.DoesNotContain(nameof(Win), rig.Screens);
    }
}
