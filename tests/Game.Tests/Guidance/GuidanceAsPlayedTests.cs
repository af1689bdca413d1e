using System.Numerics;
using AppFlow;
using Dromlet.Miscellaneous;
using Engine;
using Game.Tests.App;
using Gameplay;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Guidance;

/// <summary>The first two levels' guidance in the real session, swiped on the board as a player's finger does.</summary>
public class GuidanceAsPlayedTests
{
    private static readonly Vector2 BoardPoint = new(540, 800);

    private static Vector2 By(SwipeDirection d) => d switch
    {
        SwipeDirection.Right => new Vector2(300, 0),
        SwipeDirection.Left => new Vector2(-300, 0),
        SwipeDirection.Up => new Vector2(0, 300),
        _ => new Vector2(0, -300),
    };

    private static (AppFixture f, AppStateGameplay state, GameController controller) Play(int levelId)
    {
        var f = new AppFixture(start: false);
        f.Gameplay = _ => new AppStateGameplay { LevelId = levelId };
        f.Start();
        GameplayScene.Register(f.Runtime);
        for (int i = 0; i < 600 && f.App.StateMachine.CurrentState is not AppStateGameplay { IsInitialized: true }; i++) f.Frames(1);
        var state = Assert.IsType<AppStateGameplay>(f.App.StateMachine.CurrentState);
        var controller = Assert.IsType<GameControllerSession>(state.GameController).GetComponent<GameController>()!;
        return (f, state, controller);
    }

    [Fact]
    public void On_the_first_level_a_swipe_the_script_drops_shows_the_hand_with_the_swipe_it_wants()
    {
        var (f, _, controller) = Play(0);
        using var _ = f;
        f.Seconds(2.5f);                                         // the intro and the guidance's first pause
        f.Press.Swipe(BoardPoint, BoardPoint + By(SwipeDirection.Right));
        Assert.Equal(1, controller.MatchData.MovesUsed);
        f.Seconds(2.5f);                                         // the stars box is up, input is on again
        var hand = controller.FTUE!;
        Assert.False(hand.IsShowing);

        f.Press.Swipe(BoardPoint, BoardPoint + By(SwipeDirection.Down)); // Up is what the script wants

        Assert.Equal(1, controller.MatchData.MovesUsed);
        Assert.True(hand.IsShowing, "the hand shows the expected swipe as soon as the other one is dropped");
        f.Press.Swipe(BoardPoint, BoardPoint + By(SwipeDirection.Up));
        Assert.Equal(2, controller.MatchData.MovesUsed);
    }

    [Fact]
    public void On_the_second_level_a_swipe_closes_the_tap_to_continue_box_as_a_tap_would()
    {
        var (f, state, controller) = Play(1);
        using var _ = f;
        f.Seconds(3.5f);                                         // intro, the guidance's pause, the box's fade-in
        var tutorials = state.Tutorials!;
        Assert.True(tutorials.IsWaitingForInteraction);
        Assert.False(InputProcessor.Instance!.IsSwipingEnabled); // the box waits for a tap

        f.Press.Swipe(BoardPoint, BoardPoint + By(SwipeDirection.Left));
        f.Frames(2);

        Assert.False(tutorials.IsWaitingForInteraction);
        Assert.True(InputProcessor.Instance.IsSwipingEnabled);   // the guidance went on to its next step
        Assert.Equal(0, controller.MatchData.MovesUsed);          // the swipe answered the box; it moved nothing
    }
}
