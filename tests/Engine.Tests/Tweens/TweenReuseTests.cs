/*
 * Checks the pooling of tweens marked recyclable, mostly by object identity and the manager's
 * PooledCount. A finished or killed recyclable sequence goes back with its children, and the next
 * creation must return the same objects without traces of their former use. Tweens that are not
 * marked have to stay untouched, since their makers may still hold them. The later tests cover the
 * pieces used for fire-and-forget animation, which are axis tweens, paths of legs and callbacks
 * with an argument, and end with a check that repeating such sequences allocates nothing.
 */
using System.Numerics;

namespace Engine.Tests.Tweens;

/// <summary>Recyclable tweens go back to the manager's pools once finished and come out again as new ones;
/// every other tween stays the object its maker holds.</summary>
public class TweenReuseTests : TweenTestBase
{
    private TweenManager Manager => Rt.System<TweenManager>();

    /// <summary>A slide-like sequence of moves and a callback, marked recyclable, played to its end.</summary>
    private (Sequence seq, Tweener first) FinishedRecyclableSequence(Transform t, List<string> log)
    {
        // Marking the sequence is enough: its children are pooled along with it, although neither
        // is marked here.
        var seq = Tween.Sequence().SetTarget(t).SetRecyclable();
        var first = t.TweenLocalMove(new Vector3(1, 0, 0), 0.25f);
        seq.Append(first.SetEase(Ease.InSine).SetDelay(0.125f).OnComplete(() => log.Add("first")));
        seq.Append(t.TweenMoveY(2f, 0.25f).SetRelative());
        seq.AppendCallback(() => log.Add("end"));
        seq.OnComplete(() => log.Add("sequence"));
        // The timeline is 0.125 delay + 0.25 + 0.25 = 0.625 s, so one second leaves time to finish
        // and return to the pool. The objects handed back to the test then serve for identity
        // checks.
        Play(1f);
        Assert.Equal(new[] { "first", "end", "sequence" }, log);
        return (seq, first);
    }

    [Fact]
    public void A_finished_recyclable_sequence_and_its_tweens_are_handed_out_again_as_new()
    {
        var log = new List<string>();
        var (oldSeq, oldFirst) = FinishedRecyclableSequence(NewTransform("old"), log);
        // The sequence and its two moves; the appended callback is not a tween and adds nothing to
        // the count.
        Assert.Equal(3, Manager.PooledCount);

        var t = NewTransform("new");
        var seq = Tween.Sequence();
        var move = t.TweenLocalMove(new Vector3(0, 0, 4), 1);
        Assert.Same(oldSeq, seq);
        Assert.Same(oldFirst, move);
        Assert.Equal(1, Manager.PooledCount); // the y tween is still waiting

        // nothing of its first life is left: no target, delay, ease, callbacks, parent
        Assert.True(seq.IsActive && move.IsActive);
        Assert.Null(seq.Target);
        Assert.Equal(0, seq.Count);
        // The first life set a delay of 0.125 and InSine. Both have to be back at their defaults,
        // or the new owner would inherit them.
        Assert.Equal((0f, 1, Ease.OutQuad), (move.Delay, move.Loops, move.Ease));
        Assert.Same(t, move.Target);
        move.SetEase(Ease.Linear);
        log.Clear();
        Play(0.5f);
        Near(new Vector3(0, 0, 2), t.localPosition);
        Play(0.5f);
        Near(new Vector3(0, 0, 4), t.localPosition);
        Assert.Empty(log);
        Assert.False(move.IsActive); // not recyclable this time: finished and kept by its maker
        Assert.Equal(1, Manager.PooledCount);
    }

    [Fact]
    public void A_tween_not_marked_recyclable_is_never_reused()
    {
        var t = NewTransform();
        var kept = t.TweenLocalMove(new Vector3(1, 0, 0), 0.25f);
        var keptSeq = Tween.Sequence().AppendInterval(0.25f);
        Play(0.5f);
        Assert.False(kept.IsActive || keptSeq.IsActive);
        // Finishing alone must not pool a tween: a maker that still holds it would otherwise be
        // controlling someone else's animation.
        Assert.Equal(0, Manager.PooledCount);

        var next = t.TweenLocalMove(new Vector3(2, 0, 0), 0.25f);
        var nextSeq = Tween.Sequence();
        Assert.NotSame(kept, next);
        Assert.NotSame(keptSeq, nextSeq);
        // the old handles still tell the truth and cannot disturb the new tweens
        kept.Kill(complete: true);
        Assert.True(next.IsActive && nextSeq.IsActive);
        // The late Kill on a finished tween has no effect, and it keeps reporting its own outcome.
        Assert.True(kept.IsComplete);
    }

    [Fact]
    public void A_killed_recyclable_sequence_is_reused_without_its_callbacks_firing()
    {
        var t = NewTransform();
        var log = new List<string>();
        var seq = Tween.Sequence().SetRecyclable().OnKill(() => log.Add("killed"));
        seq.Append(t.TweenLocalMove(new Vector3(1, 0, 0), 1).OnComplete(() => log.Add("move")));
        seq.AppendCallback(() => log.Add("end"));
        Play(0.25f);
        seq.Kill();
        // The pool is counted after one more frame, so the test does not require Kill itself to
        // put the objects back.
        Play(Frame);
        Assert.Equal(new[] { "killed" }, log);
        Assert.Equal(2, Manager.PooledCount);

        var again = Tween.Sequence();
        Assert.Same(seq, again);
        // The move is killed halfway and its completion belongs to the first life. If that
        // callback had survived the reuse, this new move would log "move" when it ends.
        again.Append(t.TweenLocalMove(new Vector3(0, 3, 0), 0.25f));
        Play(0.5f);
        Assert.Equal(new[] { "killed" }, log);
        Near(new Vector3(0, 3, 0), t.localPosition);
    }

    public static TheoryData<string> AxisKinds => new() { "x", "y", "z", "scale y" };

    [Theory]
    [MemberData(nameof(AxisKinds))]
    public void An_axis_tween_moves_one_axis_and_leaves_the_others_to_other_tweens(string axis)
    {
        var t = NewTransform();
        t.position = new Vector3(1, 2, 3);
        // One reader for position or scale lets the same asserts serve the four cases.
        Func<Vector3> read = axis == "scale y" ? () => t.localScale : () => t.position;
        var start = read();
        var tween = axis switch
        {
            "x" => t.TweenMoveX(5, 1),
            "y" => t.TweenMoveY(5, 1),
            "z" => t.TweenMoveZ(5, 1),
            _ => t.TweenScaleY(5, 1),
        };
        tween.SetEase(Ease.Linear);
        // The component the tween owns; "y" and "scale y" both map to 1.
        int index = axis switch { "x" => 0, "z" => 2, _ => 1 };
        // another tween drives the other two axes at the same time
        var others = axis == "scale y"
            ? Tween.Value(0, 1, 1, v => t.localScale = t.localScale with { X = 1 + v, Z = 1 + v }).SetEase(Ease.Linear)
            : Tween.Value(0, 1, 1, v =>
            {
                // Reads the current position and replaces just the two other components. The axis
                // tween has to do the same, because writing a whole vector from its start value
                // would undo this tween's changes.
                var p = t.position;
                for (int i = 0; i < 3; i++) if (i != index) p = Set(p, i, Get(start, i) + v);
                t.position = p;
            }).SetEase(Ease.Linear);
        Play(0.5f);
        var mid = read();
        // For x the start is 1, so halfway to 5 is 3, while the other two axes have each moved by
        // 0.5 from their own starts.
        Near(Get(start, index) + (5 - Get(start, index)) * 0.5f, Get(mid, index));
        for (int i = 0; i < 3; i++) if (i != index) Near(Get(start, i) + 0.5f, Get(mid, i));
        Play(0.5f);
        Near(5f, Get(read(), index));
        Assert.False(tween.IsActive || others.IsActive);
    }

    /// <summary>
    /// An index other than 0 or 1 means Z, here and in Set.
    /// </summary>
    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
    private static Vector3 Set(Vector3 v, int i, float x) => i == 0 ? v with { X = x } : i == 1 ? v with { Y = x } : v with { Z = x };

    /// <summary>
    /// Pairs of leg count and start delay, from the shortest path to the longest, with and without
    /// a delay.
    /// </summary>
    public static TheoryData<int, float> Paths => new() { { 1, 0f }, { 2, 0.125f }, { 4, 0f }, { 4, 0.25f } };

    /// <summary>A path of legs is the sequence of moves it stands for: the same place in every frame, the same end.</summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void A_move_through_legs_follows_the_sequence_of_moves_it_stands_for(int legCount, float delay)
    {
        // The durations are whole numbers of 1/64 s frames (8, 4, 16 and 2), so leg borders fall
        // on frames, and the eases differ so that a wrong leg or ease shows up.
        MoveLeg[] all =
        [
            new(new Vector3(2, 0, 1), 0.125f, Ease.InSine),
            new(new Vector3(3, 1, 1), 0.0625f, Ease.Linear),
            new(new Vector3(2.5f, 1, 0), 0.25f, Ease.OutBack),
            new(new Vector3(3, 0, 0), 0.03125f, Ease.OutSine),
        ];
        var legs = all[..legCount];
        var bySequence = NewTransform("sequence");
        var byPath = NewTransform("path");
        bySequence.position = byPath.position = new Vector3(0, 0, 1);
        // The leading interval stands for the path's delay, which keeps both timelines equally
        // long.
        var seq = Tween.Sequence().AppendInterval(delay);
        foreach (var leg in legs) seq.Append(bySequence.TweenMove(leg.To, leg.Duration).SetEase(leg.Ease));
        var path = byPath.TweenMoveThrough(legs).SetDelay(delay);
        Assert.Equal(seq.Duration, path.TotalDuration, 1e-6f);
        // Two frames beyond the end also cover the finish. Four legs with a delay of 0.25 last
        // 0.71875 s, which is 46 frames, so 48 are played.
        int frames = (int)MathF.Ceiling(path.TotalDuration / Frame) + 2;
        for (int f = 0; f < frames; f++)
        {
            Rt.Step(Frame);
            Near(bySequence.position, byPath.position);
        }
        Assert.False(path.IsActive);
        Near(legs[^1].To, byPath.position);
    }

    [Fact]
    public void A_path_needs_one_to_four_legs()
    {
        var t = NewTransform();
        var leg = new MoveLeg(Vector3.One, 1, Ease.Linear);
        // Just outside the range on both sides: no leg at all, and five.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMoveThrough(ReadOnlySpan<MoveLeg>.Empty));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMoveThrough(new[] { leg, leg, leg, leg, leg }));
    }

    /// <summary>
    /// Passed to the callback as its argument, so that each sequence can be told apart by whose
    /// list was written.
    /// </summary>
    private sealed class Subject { public readonly List<string> Calls = new(); public string Name = ""; }

    /// <summary>
    /// Works on its argument alone, so the callback needs no closure; the allocation test at the
    /// end depends on that.
    /// </summary>
    private static void Report(Subject s) => s.Calls.Add(s.Name);

    /// <summary>A fire-and-forget press as the board makes them: a recyclable sequence of axis tweens and a path,
    /// reporting its subject through a callback with an argument.</summary>
    private static Sequence Press(Transform t, Subject subject, float delay)
    {
        // After the delay, the y move and the y scale share 0.125 s, then the two legs take
        // another 0.125 s. The report therefore comes at delay + 0.25, with the transform at (1,
        // 0, 2).
        var seq = Tween.Sequence().SetTarget(t).SetRecyclable();
        seq.AppendInterval(delay);
        seq.Append(t.TweenMoveY(-1f, 0.125f));
        seq.Join(t.TweenScaleY(0.5f, 0.125f));
        seq.Append(t.TweenMoveThrough([new MoveLeg(new Vector3(1, 0, 0), 0.0625f, Ease.Linear), new MoveLeg(new Vector3(1, 0, 2), 0.0625f, Ease.OutSine)]));
        seq.AppendCallback(Report, subject);
        return seq;
    }

    [Fact]
    public void A_callback_with_an_argument_fires_once_with_its_own_argument_even_when_its_sequence_is_handed_out_again()
    {
        var oldT = NewTransform("old");
        var oldSubject = new Subject { Name = "old" };
        var first = Press(oldT, oldSubject, 0.0625f);
        Play(0.5f);
        Assert.Equal(new[] { "old" }, oldSubject.Calls);
        Near(new Vector3(1, 0, 2), oldT.position);

        var newT = NewTransform("new");
        var newSubject = new Subject { Name = "new" };
        var second = Press(newT, newSubject, 0.25f);
        // The same object now carries another target, subject and delay, so a leftover argument
        // from its first life would show in the lists below.
        Assert.Same(first, second);
        // the old owner acting on what it knew reaches nothing: the recycled sequence answers to its new target only
        Assert.Equal(0, Tween.Kill(oldT));
        Assert.Equal(0, Tween.Complete(oldT));
        Assert.True(second.IsActive);
        // The second report is due at 0.25 + 0.25 = 0.5 s, so there is nothing yet at 0.125 and
        // one call by 0.625.
        Play(0.125f);
        Assert.Empty(newSubject.Calls);
        Play(0.5f);
        Assert.Equal(new[] { "old" }, oldSubject.Calls);
        Assert.Equal(new[] { "new" }, newSubject.Calls);
        Near(new Vector3(1, 0, 2), newT.position);
    }

    [Fact]
    public void A_callback_with_an_argument_fires_each_time_a_looping_sequence_crosses_it()
    {
        var subject = new Subject { Name = "crossed" };
        var seq = Tween.Sequence().AppendInterval(0.25f);
        seq.InsertCallback(0.125f, Report, subject);
        seq.SetLoops(2, LoopType.Yoyo);
        // The turn is at 0.25, so this stands at 0.1875 on the way back, and the callback at 0.125
        // has been passed once. It is crossed again at 0.375 s, before the end at 0.5.
        Play(0.3125f); // forward over it, then a little way back
        Assert.Equal(new[] { "crossed" }, subject.Calls);
        Play(0.25f);
        Assert.Equal(new[] { "crossed", "crossed" }, subject.Calls);
    }

    [Fact]
    public void A_path_ends_exactly_on_its_last_legs_end()
    {
        var t = NewTransform();
        // leg times whose sum does not come out exact in floats, the last one very short
        var end = new Vector3(1.6255684f, 1.1395346f, 0.61386955f);
        t.TweenMoveThrough([new MoveLeg(end * 0.5f, 0.16461472f, Ease.InSine), new MoveLeg(end * 1.1f, 0.07423365f, Ease.Linear),
            new MoveLeg(end * 0.95f, 0.15332963f, Ease.Linear), new MoveLeg(end, 1.1576992E-05f, Ease.OutSine)]);
        // 40 frames of 1/60 s are about 0.67 s, well past the path's 0.39 s. The last leg is far
        // shorter than a frame, so it is passed within a single step and rounding in the summed
        // times could leave the position short of the end.
        for (int i = 0; i < 40; i++) Rt.Step(1f / 60f);
        Assert.Equal(end, t.position);
    }

    [Fact]
    public void Fire_and_forget_sequences_allocate_nothing_once_the_pools_are_filled()
    {
        var transforms = Enumerable.Range(0, 8).Select(i => NewTransform($"t{i}")).ToArray();
        var subject = new Subject();
        void Round()
        {
            // The delays are staggered up to 0.4375 s, so the last sequence ends at 0.6875 s. A
            // round of one second thus gets them all back into the pools before the next begins.
            for (int i = 0; i < transforms.Length; i++) Press(transforms[i], subject, i * 0.0625f);
            Play(1f);
        }
        Round(); // fills the pools
        // Reserves room for more than the 16 calls to come, as growth of the list would count as
        // an allocation. Clear keeps that capacity.
        subject.Calls.Capacity = 64;
        subject.Calls.Clear();
        // Counts the bytes allocated by this thread, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Two rounds of eight sequences: this shows that the measured rounds really played to
        // their callbacks, without which zero allocation would prove nothing.
        Assert.Equal(16, subject.Calls.Count);
        Assert.Equal(0, allocated);
    }
}
