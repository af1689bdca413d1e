using Engine;
using Game.Tests.App;

namespace Game.Tests.UI;

/// <summary>The level intro as the player sees it in the window: the enlarged goals fill the middle of the screen
/// before they settle into the top bar, whatever the window's size.</summary>
public class LevelIntroTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1600)]
    public void The_enlarged_goals_start_in_the_middle_of_the_screen(int width, int height)
    {
        using var rig = new GameplayRig(beforeStart: f => ScreenState.Of(f.Runtime).SetSize(width, height));
        var hud = rig.State.ActionPhaseUI!;
        var panel = hud.GoalUI!.transform as RectTransform;
        rig.F.Frames(1);

        var during = panel!.worldRect.center;
        Assert.InRange(during.Y, height * 0.45f, height * 0.55f);   // screen pixels, origin at the bottom

        rig.Seconds(2.5f);                                            // past the 1.5 s enlargement and its 0.4 s move
        var settled = panel.worldRect;
        Assert.True(settled.center.Y > height * 0.75f, $"the goals settle in the top bar, not at {settled.center.Y} of {height}");
        Assert.True(settled.yMax <= height + 1, "the settled goals stay on screen");
    }
}
