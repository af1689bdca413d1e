/*
 * Checks the order and number of callbacks when these change the tweens that are being processed:
 * killing themselves or their neighbours, starting new tweens, or destroying the target. Each test
 * logs or counts its calls, plays past the expected end and then looks at what was called and at
 * where the target stands. Playing longer than needed is deliberate, as it would reveal a second
 * call or a tween that kept running.
 */
using System.Numerics;

namespace Engine.Tests.Tweens;

/// <summary>Callbacks that reach back into the tweens that called them.</summary>
public class TweenCallbackTests : TweenTestBase
{
    [Fact]
    public void A_played_out_tween_calls_start_update_complete_and_kill_in_that_order_once()
    {
        var log = new List<string>();
        Tween.Value(0, 1, 0.25f, _ => { }).SetDelay(0.125f)
            .OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update"))
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Play(1f);
        // OnStart comes after the delay and before the first update, so it has to head the log.
        Assert.Equal("start", log[0]);
        Assert.Equal(["complete", "kill"], log.Skip(log.Count - 2));
        // Shown at its start in the frame the delay ends, then in each of the 16 frames of 1/64 s that follow.
        Assert.Equal(17, log.Count(l => l == "update"));
        Assert.Equal(1, log.Count(l => l == "kill"));
    }

    [Fact]
    public void A_tween_that_kills_itself_from_its_update_stops_there_and_is_killed_once()
    {
        var t = NewTransform();
        int kills = 0, updates = 0;
        // Declared apart from its assignment because the update callback needs the variable to
        // kill its own tween.
        Tweener tween = null!;
        // 64 units in one second is one unit for each frame of 1/64 s, so the x at which the tween
        // stops equals the number of updates: 4.
        tween = t.TweenLocalMove(new Vector3(64, 0, 0), 1).SetEase(Ease.Linear)
            .OnUpdate(() => { if (++updates == 4) tween.Kill(); })
            .OnKill(() => kills++);
        Play(1f);
        Near(new Vector3(4, 0, 0), t.localPosition);
        Assert.Equal(4, updates);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void A_completion_that_kills_its_targets_other_tweens_leaves_them_where_they_are()
    {
        var t = NewTransform();
        var log = new List<string>();
        var scale = t.TweenScale(3f, 1f).SetEase(Ease.Linear).OnKill(() => log.Add("scale killed"));
        t.TweenLocalMove(new Vector3(1, 0, 0), 0.5f)
            .OnComplete(() => { log.Add("move complete"); t.KillTweens(); })
            .OnKill(() => log.Add("move killed"));
        // The move completes at 0.5 s and kills the scale, which then stands halfway between 1 and
        // 3. The kill reaches the scale from inside the move's completion, so "scale killed" comes
        // before the move's own kill callback, which must still fire just once.
        Play(1f);
        Assert.Equal(["move complete", "scale killed", "move killed"], log);
        Assert.False(scale.IsActive);
        Near(new Vector3(2, 2, 2), t.localScale);
        Assert.False(Tween.IsTweening(t));
    }

    [Fact]
    public void A_kill_callback_can_chain_the_next_tween_of_the_same_target()
    {
        var t = NewTransform();
        t.TweenLocalMove(new Vector3(1, 0, 0), 0.25f)
            .OnKill(() => t.TweenLocalMove(new Vector3(1, 1, 0), 0.25f));
        Play(0.25f);
        Near(new Vector3(1, 0, 0), t.localPosition);
        // The new tween is created while the old one is being retired. Clearing up the finished
        // move must not take this one, which has the same target, along with it.
        Assert.True(Tween.IsTweening(t));
        Play(0.5f);
        Near(new Vector3(1, 1, 0), t.localPosition);
        Assert.False(Tween.IsTweening(t));
    }

    [Fact]
    public void Completing_by_target_leaves_tweens_started_by_the_completions_playing()
    {
        var t = NewTransform();
        t.TweenLocalMove(new Vector3(5, 0, 0), 1f)
            .OnComplete(() => t.TweenScale(2f, 1f));
        Play(0.25f);
        // The count covers the move alone. The scale tween was born during this call, so it has to
        // be left playing, and the scale is still 1 here.
        Assert.Equal(1, Tween.Complete(t));
        Near(new Vector3(5, 0, 0), t.localPosition);
        Near(Vector3.One, t.localScale);
        Assert.True(Tween.IsTweening(t));
        Play(1.25f);
        Near(new Vector3(2, 2, 2), t.localScale);
    }

    [Fact]
    public void Destroying_the_target_from_a_callback_stops_the_tween_without_another_call()
    {
        var t = NewTransform();
        var log = new List<string>();
        // The first of three loops ends by destroying the target. After "step" nothing more may be
        // logged: no update, no further loop, no completion, and no kill callback either.
        t.TweenLocalMove(new Vector3(5, 0, 0), 1f).SetLoops(3)
            .OnStepComplete(() => { log.Add("step"); GameObject.Destroy(t.gameObject); })
            .OnUpdate(() => log.Add("update"))
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Play(3f);
        Assert.Equal("step", log[^1]);
        Assert.Single(log, l => l == "step");
        Assert.DoesNotContain("complete", log);
        Assert.DoesNotContain("kill", log);
        Assert.Equal(0, Rt.System<TweenManager>().ActiveCount);
    }
}
