using System.Numerics;

namespace Engine.Tests.Tweens;

/// <summary>
/// Completing or killing by a transform skips the search when no tween in the manager's list can be aimed at it;
/// whatever way a tween came to be aimed at a transform, it is still found.
/// </summary>
public class TweenTargetSearchTests : TweenTestBase
{
    [Fact]
    public void A_sequence_given_its_transform_after_it_was_made_is_completed_by_that_transform()
    {
        var t = NewTransform("target");
        var other = NewTransform("other");
        var seq = Tween.Sequence().SetRecyclable();
        seq.Append(other.TweenLocalMove(new Vector3(3, 0, 0), 1f));
        seq.SetTarget(t);

        Assert.Equal(1, Tween.Complete(t));
        Assert.False(seq.IsActive);
        Near(new Vector3(3, 0, 0), other.localPosition);
    }

    [Fact]
    public void A_transform_tweened_long_ago_and_again_now_is_found_behind_newer_tweens()
    {
        var t = NewTransform("target");
        var u = NewTransform("other");
        t.TweenLocalMove(new Vector3(1, 0, 0), 0.25f);
        Play(0.5f); // the first tween on t has ended and left the list
        u.TweenLocalMove(new Vector3(0, 5, 0), 1f);
        t.TweenLocalMove(new Vector3(2, 0, 0), 1f);

        Assert.Equal(1, Tween.Complete(t));
        Near(new Vector3(2, 0, 0), t.localPosition);
        Assert.True(Tween.IsTweening(u));
    }

    [Fact]
    public void A_recycled_tween_answers_only_for_the_transform_it_now_moves()
    {
        var first = NewTransform("first");
        var second = NewTransform("second");
        first.TweenLocalMove(new Vector3(1, 0, 0), 0.25f).SetRecyclable();
        Play(0.5f);
        var reused = second.TweenLocalMove(new Vector3(0, 0, 4), 1f);

        Assert.Equal(0, Tween.Complete(first));
        Assert.True(reused.IsActive);
        Assert.Equal(1, Tween.Kill(second, complete: true));
        Near(new Vector3(0, 0, 4), second.localPosition);
    }

    [Fact]
    public void A_transform_never_tweened_finds_nothing_and_leaves_the_others_playing()
    {
        var moving = NewTransform("moving");
        var idle = NewTransform("idle");
        var tween = moving.TweenLocalMove(new Vector3(1, 0, 0), 1f);

        Assert.Equal(0, Tween.Kill(idle, complete: true));
        Assert.Equal(0, Tween.Complete(idle));
        Assert.True(tween.IsActive);
        Assert.Equal(Vector3.Zero, moving.localPosition);
    }
}
