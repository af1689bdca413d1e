/*
 * Checks how a Sequence lays child tweens, gaps and callbacks on a timeline and plays that
 * timeline with loops, delay and ease. The expected numbers come from start and end times worked
 * out by hand, and most children are linear so that the time inside a child reads directly as its
 * value. Later tests cover ownership: once appended, a tween is driven, completed and killed
 * through its sequence. The final test gathers the combinations that Append refuses or warns
 * about.
 */
using System.Numerics;

namespace Engine.Tests.Tweens;

public class SequenceTests : TweenTestBase
{
    /// <summary>
    /// Written by the setters of the timeline's four tweens. xUnit creates a new instance for each
    /// test case, so they start at 0 and a tween that has not begun leaves its field there.
    /// </summary>
    private float _a, _b, _c, _d;

    /// <summary>A: 0-1, B: 1-2 (appended), C: 1-1.5 (joined with B), D: 0.5-1 (inserted), a 0.5 s gap, then a callback at 2.5.</summary>
    private Sequence Timeline(List<string> log)
    {
        // Join takes the start of the last appended tween, so C starts at 1 together with B. C and
        // D end no later than B, so the gap runs from B's end at 2 to 2.5.
        return Tween.Sequence()
            .Append(Tween.Value(0, 1, 1, x => _a = x).SetEase(Ease.Linear))
            .Append(Tween.Value(0, 1, 1, x => _b = x).SetEase(Ease.Linear))
            .Join(Tween.Value(0, 1, 0.5f, x => _c = x).SetEase(Ease.Linear))
            .Insert(0.5f, Tween.Value(0, 1, 0.5f, x => _d = x).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("end@" + Time.time))
            .InsertCallback(1.25f, () => log.Add("mid@" + Time.time));
    }

    [Theory]
    // time, a, b, c, d
    [InlineData(0.25f, 0.25f, 0f, 0f, 0f)]
    [InlineData(0.75f, 0.75f, 0f, 0f, 0.5f)]
    [InlineData(1.25f, 1f, 0.25f, 0.5f, 1f)]
    [InlineData(1.75f, 1f, 0.75f, 1f, 1f)]
    [InlineData(2.25f, 1f, 1f, 1f, 1f)]
    public void Append_join_and_insert_place_tweens_on_the_timeline(float time, float a, float b, float c, float d)
    {
        var seq = Timeline(new List<string>());
        Assert.Equal(2.5f, seq.Duration);
        // At 1.25, for example, A and D are finished at 1, B is 0.25 into its second, and C is
        // 0.25 into half a second, giving 0.5.
        Play(time);
        Near(a, _a);
        Near(b, _b);
        Near(c, _c);
        Near(d, _d);
    }

    [Fact]
    public void Callbacks_fire_when_the_timeline_passes_them_and_the_sequence_completes_at_its_end()
    {
        var log = new List<string>();
        bool completed = false;
        var seq = Timeline(log).OnComplete(() => completed = true);
        // One frame short of the end only the callback at 1.25 has been passed. The last frame
        // must bring both the callback lying exactly on the end and the completion.
        Play(2.5f - Frame);
        Assert.Equal(new[] { "mid@1.25" }, log);
        Assert.False(completed);
        Play(Frame);
        Assert.Equal(new[] { "mid@1.25", "end@2.5" }, log);
        Assert.True(completed);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Prepend_interval_delays_everything()
    {
        var log = new List<string>();
        // The second in front moves what is already placed: A starts at 1, and the callback
        // inserted at 1.25 fires at 2.25.
        var seq = Timeline(log).PrependInterval(1f);
        Assert.Equal(3.5f, seq.Duration);
        Play(1.25f);
        Near(0.25f, _a);
        Play(1f);
        Assert.Equal(new[] { "mid@2.25" }, log);
    }

    [Fact]
    public void Join_on_an_empty_sequence_starts_at_zero()
    {
        // With nothing appended before it, Join falls back to time 0. The interval then follows
        // the tween's end at 1, which makes 2.
        var seq = Tween.Sequence().Join(Tween.Value(0, 1, 1, x => _a = x)).AppendInterval(1);
        Assert.Equal(2f, seq.Duration);
    }

    [Fact]
    public void A_child_delay_pushes_its_slot_and_its_end()
    {
        var seq = Tween.Sequence()
            .Append(Tween.Value(0, 1, 1, x => _a = x).SetEase(Ease.Linear).SetDelay(0.5f))
            .Append(Tween.Value(0, 1, 1, x => _b = x).SetEase(Ease.Linear).SetLoops(2));
        // A takes 0.5 delay + 1, B takes two loops of 1, so the total is 3.5 and B starts at 1.5.
        Assert.Equal(3.5f, seq.Duration);
        Play(0.75f);
        Near(0.25f, _a);
        Play(1.25f); // 2.0: half-way through B's first loop
        Near(0.5f, _b);
    }

    [Fact]
    public void Tweens_of_the_same_property_pick_up_where_the_previous_ended()
    {
        var t = NewTransform();
        // All three tweens are created while the transform is at the origin, so each has to read
        // its start when its turn comes. The second then runs from 1 to 3, and the relative third
        // adds (0, 2, 0) to (3, 0, 0).
        Tween.Sequence()
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 1).SetEase(Ease.Linear))
            .Append(t.TweenLocalMove(new Vector3(3, 0, 0), 1).SetEase(Ease.Linear))
            .Append(t.TweenLocalMove(new Vector3(0, 2, 0), 1).SetRelative().SetEase(Ease.Linear));
        Play(0.5f);
        Near(new Vector3(0.5f, 0, 0), t.localPosition);
        Play(1f);
        Near(new Vector3(2, 0, 0), t.localPosition);
        Play(1f);
        Near(new Vector3(3, 1, 0), t.localPosition);
        Play(1f);
        Near(new Vector3(3, 2, 0), t.localPosition);
    }

    [Theory]
    // time into a yoyo sequence of move 0→1 then 1→3 (1 s each), expected x
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]   // back through the second tween
    [InlineData(3.5f, 0.5f)] // back through the first
    [InlineData(4.5f, 0.5f)] // forwards again
    [InlineData(5.5f, 2f)]
    public void A_yoyo_sequence_plays_its_tweens_backwards_in_reverse_order(float time, float x)
    {
        var t = NewTransform();
        // One pass lasts 2 s and odd passes run backwards. Time 2.5 is 0.5 into the way back, so
        // timeline 1.5 and x = 2; time 3.5 is timeline 0.5 and x = 0.5. A loop count of -1 repeats
        // without end.
        Tween.Sequence()
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 1).SetEase(Ease.Linear))
            .Append(t.TweenLocalMove(new Vector3(3, 0, 0), 1).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Yoyo);
        Play(time);
        Near(x, t.localPosition.X);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_and_fires_its_callbacks_every_loop()
    {
        var t = NewTransform();
        var log = new List<string>();
        int stepCompletes = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(t.TweenLocalMove(new Vector3(2, 0, 0), 1).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("end"))
            .SetLoops(3)
            .OnStepComplete(() => stepCompletes++);
        Play(1.5f);
        // Halfway through the second loop x is 1, so the move has been rewound to 0 although the
        // first loop left it at 2.
        Near(new Vector3(1, 0, 0), t.localPosition);
        Assert.Equal(new[] { "start", "end", "start" }, log);
        Play(1.5f);
        Assert.Equal(new[] { "start", "end", "start", "end", "start", "end" }, log);
        Assert.Equal(3, stepCompletes);
        Assert.False(seq.IsActive);
        // Rewinding happens when another loop follows; after the last one the target keeps the end
        // value.
        Near(new Vector3(2, 0, 0), t.localPosition);
    }

    [Fact]
    public void A_delayed_sequence_waits_and_an_eased_one_warps_its_timeline()
    {
        float v = 0;
        // The ease bends the sequence's own time, not the child's: 0.5 s after the delay InQuad
        // gives 0.25, and the linear child shows exactly that position.
        Tween.Sequence().Append(Tween.Value(0, 1, 1, x => v = x).SetEase(Ease.Linear)).SetDelay(1).SetEase(Ease.InQuad);
        Play(1f);
        Assert.Equal(0f, v);
        Play(0.5f);
        Near(0.25f, v);
    }

    [Fact]
    public void Completing_a_sequence_settles_every_tween_and_callback_in_order()
    {
        var t = NewTransform();
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 1).OnComplete(() => log.Add("move 1")))
            .AppendCallback(() => log.Add("callback"))
            .Append(t.TweenLocalMove(new Vector3(1, 5, 0), 1).OnComplete(() => log.Add("move 2")))
            .OnComplete(() => log.Add("sequence"));
        // Just the first move has begun here. Complete still has to run the second from the first
        // one's end and fire the callbacks in timeline order, with the sequence's own last.
        Play(0.25f);
        seq.Complete();
        Assert.Equal(new Vector3(1, 5, 0), t.localPosition);
        Assert.Equal(new[] { "move 1", "callback", "move 2", "sequence" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_its_targets_can_be_found_through_it()
    {
        var t = NewTransform();
        var inner = t.TweenLocalMove(new Vector3(4, 0, 0), 1).SetEase(Ease.Linear);
        var seq = Tween.Sequence().Append(inner);
        Assert.True(Tween.IsTweening(t));
        // The sequence owns the move: killing by the transform does not reach inside, killing the sequence does.
        Assert.Equal(0, Tween.Kill(t));
        Play(0.5f);
        // At 0.5 s the linear move stands at 2. Killing leaves it there rather than finishing or
        // rewinding it, and the further half second changes nothing.
        seq.Kill();
        Play(0.5f);
        Near(new Vector3(2, 0, 0), t.localPosition);
        Assert.False(inner.IsActive);
        Assert.False(Tween.IsTweening(t));
    }

    [Fact]
    public void A_tween_in_a_sequence_no_longer_plays_on_its_own()
    {
        float v = 0;
        var inner = Tween.Value(0, 1, 1, x => v = x).SetEase(Ease.Linear);
        // The tween now starts at 1 on the sequence's timeline; had it also kept playing by
        // itself, v would be 0.5 after half a second.
        Tween.Sequence().AppendInterval(1).Append(inner);
        Play(0.5f);
        Assert.Equal(0f, v);
        using var capture = new LogCapture();
        // A child cannot be killed directly, because its parent's timeline still refers to it. The
        // call leaves it active and logs one warning.
        inner.Kill();
        Assert.True(inner.IsActive);
        Assert.Single(capture.Of(LogLevel.Warning));
    }

    [Fact]
    public void Nested_sequences_play_on_their_parents_timeline()
    {
        float v = 0, w = 0;
        var inner = Tween.Sequence()
            .Append(Tween.Value(0, 1, 1, x => v = x).SetEase(Ease.Linear))
            .Append(Tween.Value(0, 1, 1, x => w = x).SetEase(Ease.Linear));
        // On the outer timeline v runs from 0.5 to 1.5 and w from 1.5 to 2.5. At 2 s v is done and
        // w is at 0.5; on the way back w is undone before v moves. Two passes end at 5 s with both
        // back at 0.
        var outer = Tween.Sequence().AppendInterval(0.5f).Append(inner).SetLoops(2, LoopType.Yoyo);
        Assert.Equal(2.5f, outer.Duration);
        Play(2f);
        Near(1f, v);
        Near(0.5f, w);
        Play(1.5f); // 1 s into the way back: 1.5 on the timeline
        Near(1f, v);
        Near(0f, w);
        Play(2f);
        Near(0f, v);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_stops_only_its_tween()
    {
        var doomed = NewTransform("doomed");
        var kept = NewTransform("kept");
        bool completed = false;
        Tween.Sequence()
            .Append(doomed.TweenLocalMove(new Vector3(1, 0, 0), 1))
            .Join(kept.TweenLocalMove(new Vector3(1, 0, 0), 1).SetEase(Ease.Linear))
            .OnComplete(() => completed = true);
        Play(0.25f);
        // The sequence keeps its timeline and its length of 1 s, so the other tween arrives and
        // the completion still fires.
        GameObject.Destroy(doomed.gameObject);
        Play(1f);
        Assert.True(completed);
        Assert.Equal(new Vector3(1, 0, 0), kept.localPosition);
    }

    [Fact]
    public void Misuse_is_refused_with_a_reason()
    {
        var seq = Tween.Sequence();
        var t = Tween.Value(0, 1, 1, _ => { });
        seq.Append(t);
        // A tween has at most one parent, otherwise two timelines would drive it.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(t));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
        var killed = Tween.Value(0, 1, 1, _ => { });
        killed.Kill();
        Assert.Throws<InvalidOperationException>(() => seq.Append(killed));
        var outer = Tween.Sequence().Append(seq);
        // seq already lies inside outer, so taking outer in would close a circle and neither
        // duration could be computed.
        Assert.Throws<InvalidOperationException>(() => seq.Append(outer));

        using var capture = new LogCapture();
        // An endless child would give its parent no end. It is counted as one loop instead, here 1
        // s, and a warning says so.
        var endless = Tween.Value(0, 1, 1, _ => { }).SetLoops(-1);
        var holder = Tween.Sequence().Append(endless);
        Assert.Equal(1f, holder.Duration);
        Assert.Single(capture.Of(LogLevel.Warning));
    }
}
