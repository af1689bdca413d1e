/*
 * Drives the guidance of level ids 0 and 1 through a TutorialRig, which loads a level for a given
 * completed step, advances simulated time and records what the HUD is told to show. A test loads a
 * level, lets about 0.6 s pass so that the first prompt is up, feeds in drags, taps or the box's
 * completed callback, and then reads the HUD, the hand, the gates and the turn count. The order of
 * those calls matters, because the same drag may count as a turn, close a box or do nothing,
 * depending on the step the guidance has reached.
 */
using System.Numerics;
using AppFlow.Tutorials;
using static AppFlow.Tutorials.GameplayTutorials;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Guidance;

/// <summary>
/// Level ids count from 0, so "the first level" is id 0 and "the second level" is id 1.
/// Scripted.Value[0] holds the swipes of level id 0 in the order in which the board accepts them.
/// </summary>
public class FirstTimeGuidanceTests
{
    [Fact]
    public void The_first_level_shows_the_scripted_swipe_and_waits_for_exactly_that_swipe()
    {
        var r = new TutorialRig().Load(0);
        var script = TutorialRig.Scripted.Value[0];
        Assert.Equal(SwipeDirection.Right, script[0]);
        Assert.True(r.Tutorials.IsFTUEProcessing);
        // The prompt does not come with the load: the guidance pauses first, and 0.6 s is enough
        // to get past that pause.
        r.Seconds(0.6f);
        Assert.Equal("<color=#EB4034>SWIPE</color> to stack 5 coins.", r.Hud.Text);
        Assert.Equal(new Vector3(0, -14.5f, 0), r.Hud.TextAt);
        // The pair reads taps first, then swipes. Here taps are off and swipes are on, which is
        // why the tap further down leaves the text and the hand in place.
        Assert.Equal((false, true), r.Gates);
        Assert.True(r.Hand.IsShowing);
        Assert.Equal(SwipeDirection.Right, r.HandDirection());

        foreach (var wrong in new[] { SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Down })
        {
            r.Drag(wrong);
            Assert.Equal(0, r.Turns);
        }
        r.Tap();
        Assert.NotNull(r.Hud.Text);
        Assert.True(r.Hand.IsShowing);

        r.Drag(SwipeDirection.Right);
        Assert.Equal(1, r.Turns);
        // The turn counts at once, but the guidance needs a frame to react to it, close both gates
        // and clear the prompt.
        r.Seconds(TutorialRig.FRAME);
        Assert.Equal((false, false), r.Gates);
        Assert.False(r.Hand.IsShowing);
        Assert.Null(r.Hud.Text);
        // An accepted swipe leaves the front of the forced list, so the rest of the script stays
        // in force after the prompt has gone.
        Assert.Equal(script.Skip(1), r.Processor.ForcedSwipes);
    }

    [Fact]
    public void After_the_first_swipe_input_is_off_until_the_stars_box_pops_out_under_the_goal_panel()
    {
        var r = new TutorialRig().Load(0);
        r.Seconds(0.6f);
        r.Drag(SwipeDirection.Right);
        r.Seconds(1.5f);
        // This is the very swipe the script wants next, so only the closed swipe gate can explain
        // that the turn count stays at 1.
        r.Drag(TutorialRig.Scripted.Value[0][1]);
        Assert.Equal(1, r.Turns);
        Assert.Null(r.Hud.PopOut);
        r.Seconds(0.6f);
        Assert.Equal("Collect the <color=#EB4034>Stars</color> under coins to win the level!", r.Hud.PopOut);
        Assert.Equal(new Vector3(0, RecordingHud.GoalPanel.Y - 7f, 0), r.Hud.PopOutAt);
        Assert.False(r.Hud.TapToContinue);
        Assert.Equal((true, true), r.Gates);
        // The flow already counts as finished while the box is still up. The repeated hint starts
        // only after the box's 4 s, hence the 4.1 s wait below.
        Assert.False(r.Tutorials.IsFTUEProcessing);
        Assert.False(r.Tutorials.IsRepeatedHintRunning);
        r.Seconds(4.1f);
        Assert.True(r.Tutorials.IsRepeatedHintRunning);
    }

    [Theory]
    [InlineData(SwipeDirection.Left)]
    [InlineData(SwipeDirection.Down)]   // Down where Up is expected would also make five: still not the script's swipe
    public void A_swipe_the_script_does_not_expect_shows_the_hand_with_the_expected_swipe_at_once(SwipeDirection wrong)
    {
        var r = new TutorialRig().Load(0);
        r.Seconds(0.6f);
        r.Drag(SwipeDirection.Right);
        r.Seconds(2.1f);                                   // the stars box is up and input is on again
        Assert.NotNull(r.Hud.PopOut);
        Assert.False(r.Hand.IsShowing);
        var expected = TutorialRig.Scripted.Value[0][1];

        r.Drag(wrong);

        Assert.Equal(1, r.Turns);                          // the script still holds the board to its swipes
        Assert.True(r.Hand.IsShowing, "a rejected swipe shows the hand in the same frame");
        Assert.Equal(expected, r.HandDirection());
        // The dropped swipe did not use up the script's entry, so the expected one still counts as
        // turn 2.
        r.Drag(expected);
        Assert.Equal(2, r.Turns);
    }

    [Fact]
    public void Winning_the_first_level_takes_the_stars_box_and_the_guidance_away_at_once()
    {
        var r = new TutorialRig().Load(0);
        r.Seconds(0.6f);
        r.Drag(SwipeDirection.Right);
        r.Seconds(2.1f);
        Assert.NotNull(r.Hud.PopOut);
        // The second scripted swipe wins the level while the stars box is still up, so the win has
        // to clear a box whose time has not run out.
        r.Drag(TutorialRig.Scripted.Value[0][1]);
        r.Seconds(TutorialRig.FRAME);
        Assert.Equal(new[] { "win" }, r.Events);
        Assert.Null(r.Hud.PopOut);
        Assert.Null(r.Hud.Text);
        Assert.False(r.Hand.IsShowing);
        Assert.False(r.Tutorials.IsFTUEProcessing);
        Assert.False(r.Tutorials.IsRepeatedHintRunning);
        // Comparing the number of recorded calls also catches a late call that would hide
        // something or show the same again, which the HUD's state alone would not reveal.
        int calls = r.Hud.Calls.Count;
        r.Seconds(6f); // the stopped guidance shows nothing more and leaves input as the win left it
        Assert.Equal(calls, r.Hud.Calls.Count);
        Assert.Null(r.Hud.TapAnywhere);
    }

    [Fact]
    public void The_hint_of_the_first_level_demonstrates_the_swipe_the_script_still_expects()
    {
        var r = new TutorialRig().Load(0);
        r.Seconds(0.6f);
        r.Drag(SwipeDirection.Right);
        r.Seconds(6.2f); // pause, the stars box and its 4 s: the flow is over
        Assert.Null(r.Hud.TapAnywhere);
        // The hint needs two idle seconds after the flow: 1.5 s is too early, and the further
        // second brings it to 2.5 s.
        r.Seconds(1.5f);
        Assert.Null(r.Hud.TapAnywhere);
        r.Seconds(1.0f);
        Assert.Equal("<color=#EB4034>SWIPE</color> to stack and clear!", r.Hud.TapAnywhere);
        Assert.Equal(new Vector3(0, -13f, 0), r.Hud.TapAnywhereAt);
        var next = TutorialRig.Scripted.Value[0][1];
        Assert.Equal(next, r.HandDirection());
        r.Drag(next);
        Assert.Equal(2, r.Turns);
        r.Seconds(TutorialRig.FRAME);
        Assert.Null(r.Hud.TapAnywhere);
        Assert.False(r.Hand.IsShowing);
    }

    /// <summary>
    /// The rows fit one rule: the level id is 0 or 1 and the step is not above the level id. Level
    /// id 1 with step 1 is due, with step 2 it is not.
    /// </summary>
    public static TheoryData<int, int, bool> GuidanceDue => new()
    {
        // level id, profile step, guidance runs
        { 0, 0, true },
        { 0, 1, false },   // the first level was won
        { 1, 0, true },
        { 1, 1, true },    // the second level's guidance runs at every attempt
        { 1, 2, false },
        { 2, 0, false },
        { 5, 0, false },
    };

    [Theory, MemberData(nameof(GuidanceDue))]
    public void Guidance_is_due_on_the_first_two_levels_until_their_step(int levelId, int step, bool due)
    {
        var r = new TutorialRig(step);
        Assert.Equal(due, r.Tutorials.needShowFTUE(levelId));
        r.Load(levelId);
        r.Seconds(0.6f);
        Assert.Equal(due, r.Tutorials.IsFTUEProcessing);
        // Level id 0 opens with a swipe prompt, so only swipes are on. Level id 1 opens with a box
        // that is still fading in, so both gates are off. Without guidance both are on.
        Assert.Equal(due ? (false, levelId == 0) : (true, true), r.Gates);
    }

    [Theory]
    [InlineData("drag")]
    [InlineData("arrow key")]
    public void A_swipe_while_a_tap_to_continue_box_is_up_closes_it_as_a_tap_would(string how)
    {
        var r = new TutorialRig(completedFTUEStep: 1).Load(1);
        void Swipe()
        {
            // The key goes straight to the processor, so a frame is stepped here to let the
            // guidance see it.
            if (how == "drag") r.Drag(SwipeDirection.Left);
            else { r.Processor.SwipeByKey(SwipeDirection.Left); r.Seconds(TutorialRig.FRAME); }
        }
        r.Seconds(0.6f);
        Assert.NotNull(r.Hud.TextBox);
        Swipe();
        Assert.NotNull(r.Hud.TextBox);                   // before the box has faded in, neither a tap nor a swipe closes it
        // The test calls the callback itself to report that the box has faded in; until then the
        // box cannot be closed.
        r.Hud.TextBoxCompleted!();

        Swipe();
        r.Seconds(TutorialRig.FRAME);
        Assert.Null(r.Hud.TextBox);
        Assert.Equal(0, r.Turns);                        // it closed the box; it moved nothing
        Assert.Equal((true, true), r.Gates);

        SwipeUntilTurn(r);
        // The second box waits for the board to stop animating, so the loop polls for up to 20
        // frames instead of relying on a fixed delay.
        for (int i = 0; i < 20 && r.Hud.TextBox == null; i++) r.Seconds(TutorialRig.FRAME);
        Assert.Equal(MARKED_TILE, r.Hud.TextBox);       // the second box closes the same way
        r.Hud.TextBoxCompleted!();
        Swipe();
        r.Seconds(TutorialRig.FRAME);
        Assert.Null(r.Hud.TextBox);
    }

    /// <summary>Swipes in turn until one is a turn; returns it.</summary>
    private static SwipeDirection SwipeUntilTurn(TutorialRig r)
    {
        // A swipe that moves nothing does not raise the count, so comparing with the count from
        // before tells a real turn from an idle swipe.
        int before = r.Turns;
        foreach (var d in new[] { SwipeDirection.Left, SwipeDirection.Right, SwipeDirection.Up, SwipeDirection.Down })
        {
            r.Drag(d);
            r.Seconds(0.3f);
            if (r.Turns > before) return d;
        }
        throw new Xunit.Sdk.XunitException("no swipe moved anything");
    }

    [Fact]
    public void The_second_level_lights_the_holders_then_after_a_turn_the_marked_tiles()
    {
        var r = new TutorialRig(completedFTUEStep: 1).Load(1);
        var h = r.Controller.BoardHighlighter;
        r.Seconds(0.6f);
        Assert.Equal("The level <color=#EB4034>generates</color> new coins in here!", r.Hud.TextBox);
        Assert.NotEmpty(h.GeneratedItems);
        // Both gates stay off during the fade-in; the callback opens taps only, and closing the
        // box opens swipes as well.
        Assert.Equal((false, false), r.Gates);
        r.Tap();
        Assert.NotNull(r.Hud.TextBox); // taps are off until the box has faded in
        r.Hud.TextBoxCompleted!();
        Assert.Equal((true, false), r.Gates);
        r.Drag(SwipeDirection.Left);
        Assert.Equal(0, r.Turns);
        r.Tap();
        r.Seconds(TutorialRig.FRAME);
        Assert.Null(r.Hud.TextBox);
        Assert.Equal((true, true), r.Gates);
        Assert.True(r.Tutorials.IsWaitingForSwipe);
        // The lit items outlast the box for a moment, so the list is read 0.4 s after it closes.
        r.Seconds(0.4f);
        Assert.Empty(h.GeneratedItems);

        r.Seconds(3f);
        Assert.Null(r.Hud.TextBox); // it waits for a turn, however long
        SwipeUntilTurn(r);
        for (int i = 0; i < 20 && r.Hud.TextBox == null; i++) r.Seconds(TutorialRig.FRAME);
        Assert.Equal("New coins are added to the board through <color=#EB4034>THE MARKED TILE</color>!", r.Hud.TextBox);
        Assert.NotEmpty(h.GeneratedItems);
        Assert.Equal((false, false), r.Gates);
        Assert.True(r.Tutorials.IsFTUEProcessing);

        // Without a tap the box goes after 10 s.
        r.Seconds(9.8f);
        Assert.NotNull(r.Hud.TextBox);
        // This makes 10.2 s in all, just past the 10 s limit that 9.8 s had not reached.
        r.Seconds(0.4f);
        Assert.Null(r.Hud.TextBox);
        Assert.Equal((true, true), r.Gates);
        r.Seconds(0.6f);
        Assert.False(r.Tutorials.IsFTUEProcessing);
        Assert.Empty(h.GeneratedItems);
        Assert.True(r.Tutorials.IsRepeatedHintRunning);
    }

    [Fact]
    public void Generator_sprites_lifted_by_the_second_level_are_back_on_the_default_layer_after_it()
    {
        var r = new TutorialRig(completedFTUEStep: 1).Load(1);
        // Collected before the guidance lights anything. A generator object without a sprite gets
        // an "Arrow" child with one, so that each object has a layer to check.
        var sprites = new List<Engine.SpriteRenderer>();
        foreach (var (_, objs) in r.Controller.Board.BoardLogic.GenObjs)
            foreach (var o in objs)
                sprites.Add(o.GetComponentInChildren<Engine.SpriteRenderer>() ?? new Engine.GameObject("Arrow", o.transform).AddComponent<Engine.SpriteRenderer>());
        // Assert.All passes on an empty list, so the final layer check would prove nothing without
        // this.
        Assert.NotEmpty(sprites);
        r.Seconds(0.6f);
        r.Hud.TextBoxCompleted!();
        r.Tap();
        r.Seconds(0.3f);
        SwipeUntilTurn(r);
        // Nobody taps the second box, so 11 s covers its 10 s and the steps that end the flow.
        r.Seconds(11f);
        Assert.All(sprites, s => Assert.Equal(Engine.SortingLayers.Default, s.sortingLayerName));
        Assert.False(r.Tutorials.IsFTUEProcessing);
    }
}
