/*
 * Checks the guidance hand on its own, without a level: HandFixture builds an FTUE component from
 * bare objects, and the tests show a swipe, step time and read the hand's position, touch effect
 * and trail. ShowSwipe, ShowHorizontal and ShowVertical start a looping sequence, held in
 * RunningSequence, which moves the hand between two anchors until Stop ends it and hides the
 * parts. The timings in the tests are sample points within that loop, so a change to its durations
 * moves them too.
 */
using System.Numerics;
using Engine;
using Gameplay.Controllers;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Guidance;

/// <summary>A guidance hand with its effect, trail and the four anchors on a line each.</summary>
internal sealed class HandFixture
{
    public Runtime Runtime { get; } = new();
    public FTUE Hand { get; }
    public GuidanceTrail Trail { get; }

    public HandFixture()
    {
        // The objects below are built without naming a runtime, so this one has to be current
        // first.
        Runtime.MakeCurrent();
        Transform Anchor(string name, float x, float y)
        {
            var t = new GameObject(name).transform;
            t.position = new Vector3(x, y, 0);
            return t;
        }
        var hand = new GameObject("Hand");
        var trailGo = new GameObject("Trail");
        // The trail sits on an object of its own and follows the hand through Target, whereas the
        // touch effect is a child of the hand.
        Trail = trailGo.AddComponent(new GuidanceTrail { Target = hand.transform });
        Hand = new GameObject("FTUE").AddComponent(new FTUE
        {
            Hand = hand.transform, TouchEffect = new GameObject("Touch", hand.transform), Trail = trailGo,
            StartHorizontal = Anchor("SH", -2, 0), EndHorizontal = Anchor("EH", 2, 0),
            StartVertical = Anchor("SV", 0, -2), EndVertical = Anchor("EV", 0, 2),
        });
        // Hides the hand, touch effect and trail, so each test starts from the stopped state.
        Hand.Stop();
    }

    public Vector3 HandAt => Hand.Hand!.position;
    public bool Pressed => Hand.TouchEffect!.activeSelf;

    public void Seconds(float s)
    {
        // Steps of 0.02 s add up with rounding errors. The small margin keeps a sum that lands
        // just under s from causing an extra step, so 0.1 s is five steps and not six.
        for (float t = 0; t < s - 1e-4f; t += 0.02f) Runtime.Step(0.02f);
    }
}

public class GuidanceHandTests
{
    /// <summary>
    /// Left and Down use the same anchors as Right and Up with start and end exchanged, so four
    /// anchors serve four directions.
    /// </summary>
    public static TheoryData<SwipeDirection, float, float, float, float> Directions => new()
    {
        // direction, start x, start y, end x, end y
        { SwipeDirection.Right, -2, 0, 2, 0 },
        { SwipeDirection.Left, 2, 0, -2, 0 },
        { SwipeDirection.Up, 0, -2, 0, 2 },
        { SwipeDirection.Down, 0, 2, 0, -2 },
    };

    [Theory, MemberData(nameof(Directions))]
    public void The_hand_presses_slides_holds_and_starts_over_every_cycle(SwipeDirection d, float sx, float sy, float ex, float ey)
    {
        var f = new HandFixture();
        f.Hand.ShowSwipe(d);
        Assert.True(f.Hand.IsShowing);
        Assert.True(f.Hand.Hand!.gameObject.activeSelf);
        Assert.Equal(new Vector3(sx, sy, 0), f.HandAt);
        f.Seconds(0.1f);
        Assert.False(f.Pressed);
        f.Seconds(0.2f); // 0.3 s: pressed, sliding
        Assert.True(f.Pressed);
        Assert.True(f.Trail.emitting);
        f.Seconds(1.0f); // 1.3 s: at the end, still pressed
        Assert.True(Vector3.Distance(new Vector3(ex, ey, 0), f.HandAt) < 1e-3f, $"hand at {f.HandAt}");
        Assert.True(f.Pressed);
        // The samples add up to 0.1, 0.3, 1.3, 1.7 and 1.9 s: waiting, sliding, held at the end,
        // waiting again and pressed again. The loop therefore restarts between 1.3 and 1.7 s.
        f.Seconds(0.4f); // 1.7 s: released, the next cycle waits at the start
        Assert.False(f.Pressed);
        Assert.False(f.Trail.gameObject.activeSelf);
        Assert.True(Vector3.Distance(new Vector3(sx, sy, 0), f.HandAt) < 1e-3f, $"hand back at {f.HandAt}");
        f.Seconds(0.2f);
        Assert.True(f.Pressed);
    }

    [Fact]
    public void The_trail_leaves_fading_dots_along_the_slide()
    {
        var f = new HandFixture();
        f.Hand.ShowHorizontal();
        f.Seconds(0.8f);
        Assert.True(f.Trail.LiveDots > 3, $"{f.Trail.LiveDots} dots");
        f.Hand.Stop();
        Assert.Equal(0, f.Trail.LiveDots);
    }

    [Fact]
    public void A_stopped_hand_leaves_no_trail_dot_to_draw_and_the_next_show_starts_clean()
    {
        var f = new HandFixture();
        // Repeating the show and stop brings out dots that one round leaves behind for the next.
        for (int round = 0; round < 3; round++)
        {
            f.Hand.ShowVertical();
            f.Seconds(0.9f);
            Assert.True(f.Trail.LiveDots > 0);
            f.Hand.Stop();
            f.Seconds(0.1f);
            // Looks at the enabled renderers rather than at LiveDots, because a dot that is no
            // longer counted could still be drawn.
            var drawn = RenderRegistry.Of(f.Runtime).Renderers.Where(r => r.gameObject.name == "TrailDot" && r.isActiveAndEnabled).ToList();
            Assert.Empty(drawn);
        }
        f.Hand.ShowVertical();
        f.Seconds(0.25f); // pressed, not moved yet: nothing old comes back
        Assert.True(f.Trail.LiveDots <= 1, $"{f.Trail.LiveDots} dots");
    }

    [Fact]
    public void Stop_hides_everything_and_freezes_the_hand()
    {
        var f = new HandFixture();
        f.Hand.ShowVertical();
        f.Seconds(0.6f);
        f.Hand.Stop();
        Assert.False(f.Hand.IsShowing);
        Assert.Null(f.Hand.RunningSequence);
        Assert.False(f.Hand.Hand!.gameObject.activeSelf);
        Assert.False(f.Pressed);
        Assert.False(f.Trail.gameObject.activeSelf);
        var at = f.HandAt;
        // A full second would carry a running loop through its slide, so an unchanged position
        // shows that the sequence has ended.
        f.Seconds(1f);
        Assert.Equal(at, f.HandAt);
    }

    [Fact]
    public void Stop_without_a_demonstration_only_hides()
    {
        var f = new HandFixture();
        // Switched on by hand with no sequence running, so Stop has to hide the parts even when
        // there is nothing to end.
        f.Hand.TouchEffect!.SetActive(true);
        f.Hand.Stop();
        Assert.False(f.Hand.IsShowing);
        Assert.False(f.Pressed);
        Assert.False(f.Hand.Hand!.gameObject.activeSelf);
    }

    [Fact]
    public void Showing_twice_leaves_the_first_loop_running_and_stop_kills_only_the_second()
    {
        var f = new HandFixture();
        f.Hand.ShowHorizontal();
        // Kept in a local because RunningSequence refers to the second loop after the next show,
        // and Stop acts on that one.
        var first = f.Hand.RunningSequence!;
        f.Hand.ShowHorizontal();
        var second = f.Hand.RunningSequence!;
        Assert.NotSame(first, second);
        f.Hand.Stop();
        Assert.False(second.IsActive);
        Assert.True(first.IsActive);
        // No time has passed since the first show, so 0.3 s takes the first loop just past its
        // press.
        f.Seconds(0.3f);
        Assert.True(f.Pressed, "the first loop still presses the (hidden) hand");
    }
}
