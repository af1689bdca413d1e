using Engine;
using UIControllers;

namespace Game.Tests.App;

/// <summary>The win screen of a level that passes a milestone, browsed with its arrows while it reveals the reward,
/// as a player does it: each press moves one picture, and the Next button always comes.</summary>
public class WinBrowsingTests
{
    // arrow presses, each at a moment in seconds after the win screen starts to show
    public static TheoryData<string> Browsing => new()
    {
        "",                                  // no browsing
        "0.1:right",                         // during the fade-in
        "0.5:right",                         // while the stickers fly: the fill completes at once
        "0.15:left 0.45:right",              // back during the fade-in, on again before the reward plays
        "0.5:left 0.7:right 0.9:right",
        "0.15:left 0.4:right 0.6:right",     // on to the next picture before the reveal has seen the fill complete
        "1.6:left",                          // back while the reward plays: it still moves on to the next picture
        "2.5:right",
    };

    [Theory, MemberData(nameof(Browsing))]
    public void Browsing_during_the_reveal_moves_one_picture_a_press_and_next_always_comes(string presses)
    {
        using var rig = new GameplayRig();
        rig.Seconds(2f);
        // a level played with the first picture complete, whose stickers complete the second and start the third
        var progress = G.DataService.ProgressConfig.Progress;
        int levelId = Enumerable.Range(1, 60).First(id => rig.State.GetStickerCountUntilPreviousLevel(id + 1) is var b && b >= progress[0].Count && b < progress[1].Count);
        int before = rig.State.GetStickerCountUntilPreviousLevel(levelId + 1);
        rig.State.LevelId = levelId;
        rig.Controller.Stickers = progress[1].Count - before + 3;
        rig.Controller.Listener!.OnGameComplete();
        var press = rig.F.Press;
        Win? win = null;
        for (int i = 0; i < 900 && win == null; i++)
        {
            press.Step(1);
            win = Dromlet.Cli.Monkey.SessionInvariants.FindLive<Win>().FirstOrDefault();
        }
        Assert.NotNull(win);
        float shown = rig.F.Runtime.Clock.UnscaledTime;
        foreach (var p in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            float at = float.Parse(p.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture);
            press.Wait(Math.Max(press.FrameSeconds, shown + at - rig.F.Runtime.Clock.UnscaledTime));
            var arrow = p.EndsWith("left") ? win!.LeftBtn! : win!.RightBtn!;
            int picture = win.CurrentImageIndex;
            if (!press.TryTap(arrow)) continue;         // that arrow is off at this picture
            Assert.Equal(picture + (arrow == win.LeftBtn ? -1 : 1), win.CurrentImageIndex);
        }

        press.Wait(10f);

        Assert.True(press.Reaches(win!.NextBtn!), $"the Next button: {press.WhyNotReached(win.NextBtn!)}");
        Assert.Equal(2, win.CurrentImageIndex);
        Assert.Equal(1f, win.Pictures[1].FillAmount, 3);
        Assert.Equal(3f / (progress[2].Count - progress[1].Count), win.Pictures[2].FillAmount, 3);   // the stickers past the milestone
    }
}
