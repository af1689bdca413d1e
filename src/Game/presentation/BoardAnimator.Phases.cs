using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;

namespace Dromlet.Renderer;

// The four phases of a playback, and the slide and preview tweens they start.
public sealed partial class BoardAnimator
{
    private readonly List<BoardItem> _scratch = new();
    private readonly Dictionary<Vector2Int, int> _cellTop = new();
    private readonly HashSet<Vector2Int> _cells = new();
    private readonly Dictionary<Vector2Int, float> _jumpDelays = new();
    // items with their records, so that the pairwise path checks need no look-ups
    private readonly List<(BoardItem item, MovementData m)> _examined = new();
    private readonly List<(BoardItem item, MovementData m)> _ordered = new();
    private readonly List<(BoardItem item, MovementData m)> _recorded = new();
    private readonly List<MoveSortKey> _sortKeys = new();
    private readonly List<BoardItem> _pressed = new();
    private readonly HashSet<Vector2Int> _jumpCells = new();

    /// <summary>A movement's distance key and its place among the records: no references, so the sort below is
    /// compiled for it alone (no shared generic code, no delegate per comparison), and ties keep record order.</summary>
    private readonly record struct MoveSortKey(float Key, int Index) : IComparable<MoveSortKey>
    {
        public int CompareTo(MoveSortKey other) => Key != other.Key ? Key.CompareTo(other.Key) : Index.CompareTo(other.Index);
    }

    /// <summary>Previews of replaced towers sink below the floor, later where a collection frees the cell.</summary>
    public void TryExecutePredictionsDisappearing()
    {
        _scratch.Clear();
        _cellTop.Clear();
        _cells.Clear();
        foreach (var (item, a) in _itemArrivals)
        {
            if (a.ArrivalType == ArrivalType.PredictionDisappear)
            {
                _scratch.Add(item);
                var cell = item.ElementData.Coord;
                _cellTop[cell] = Math.Max(_cellTop.GetValueOrDefault(cell, int.MinValue), item.ElementData.Altitude);
            }
            else if (a.ArrivalType == ArrivalType.Disappear) _cells.Add(item.ElementData.Coord);
        }
        foreach (var item in _scratch)
        {
            var cell = item.ElementData.Coord;
            float targetY = WorldOf(cell, item.ElementData.Altitude - _cellTop[cell] - 1).Y;
            var onDisappear = _raisePredictionDisappear ??= RaisePredictionDisappear;
            if (CompletesAtOnce) DropPredictionAtOnce(item, targetY, onDisappear);
            else PlayPredictionDisappearAnim(item, targetY, _cells.Contains(cell) ? 0.25f : 0f, onDisappear);
            _itemArrivals.Remove(item);
        }
        _scratch.Clear();
    }

    private void RaisePredictionDisappear(BoardItem item) => onPredictionDisappear?.Invoke(item);
    private void RaiseCollectStart(BoardItem item) => onItemCollectStart?.Invoke(item);
    private void RaiseCollectFinish(BoardItem item) => onItemCollectFinish?.Invoke(item);

    // made once: a method group passed on would be a new delegate at every call
    private Action<BoardItem>? _raisePredictionDisappear, _raiseCollectStart, _raiseCollectFinish;

    /// <summary>A preview hops up a little and drops to <paramref name="targetY"/>.</summary>
    public Sequence? PlayPredictionDisappearAnim(BoardItem item, float targetY, float delay, Action<BoardItem>? onDisappear)
    {
        if (!item.HasVisual)
        {
            onDisappear?.Invoke(item);
            return null;
        }
        var t = item.SceneView()!.transform;
        Tween.Complete(t);
        var seq = Tween.Sequence().SetTarget(t).SetRecyclable();
        seq.AppendInterval(delay);
        seq.Append(ElementRenderer.MoveY(t, t.position.Y + 0.5f, 0.075f).SetEase(Ease.InOutCubic));
        seq.Append(ElementRenderer.MoveY(t, targetY, 0.175f).SetEase(Ease.InCubic));
        if (onDisappear != null) seq.AppendCallback(onDisappear, item);
        return seq;
    }

    // previews dropped at once, waiting for their sequence's completion: the top of the hop, the floor, the callback
    private readonly Dictionary<BoardItem, (float up, float down, Action<BoardItem>? then)> _predictionDrops = new();
    private Action<BoardItem>? _endPredictionDrop;

    /// <summary>
    /// <see cref="PlayPredictionDisappearAnim"/> for a playback completed at once: the hop and the drop are not made.
    /// One callback in a sequence aimed at the preview, as the full one is, keeps its place among the turn's
    /// tweens; completing it writes the two moves as their tweens would leave them, then reports the preview.
    /// </summary>
    public Sequence? DropPredictionAtOnce(BoardItem item, float targetY, Action<BoardItem>? onDisappear)
    {
        if (!item.HasVisual)
        {
            onDisappear?.Invoke(item);
            return null;
        }
        var t = item.SceneView()!.transform;
        Tween.Complete(t);
        _predictionDrops[item] = (t.position.Y + 0.5f, targetY, onDisappear);
        var seq = Tween.Sequence().SetTarget(t).SetRecyclable();
        seq.AppendCallback(_endPredictionDrop ??= EndPredictionDrop, item);
        return seq;
    }

    private void EndPredictionDrop(BoardItem item)
    {
        if (!_predictionDrops.Remove(item, out var drop)) return;
        if (item.SceneView() is { } view)
        {
            var t = view.transform;
            t.position = t.position with { Y = Mathf.LerpUnclamped(t.position.Y, drop.up, Easing.Evaluate(Ease.InOutCubic, 1f)) };
            t.position = t.position with { Y = Mathf.LerpUnclamped(t.position.Y, drop.down, Easing.Evaluate(Ease.InCubic, 1f)) };
        }
        drop.then?.Invoke(item);
    }

    /// <summary>A preview grows to <paramref name="scale"/> × <see cref="PREVIEW_SCALE"/> in world size after
    /// <paramref name="delay"/>; returns when it is done.</summary>
    public float PlayPredictionAppearAnim(BoardItem item, float scale, float delay)
    {
        if (!item.HasVisual) return delay + 0.25f;
        var t = item.SceneView()!.transform;
        Tween.Complete(t);
        t.localScale = Vector3.Zero;
        // The item container already carries the board scale: only what it lacks goes on the preview itself.
        float inherited = t.parent?.lossyScale.Y is > 0f and var p ? p : 1f;
        t.TweenScale(new Vector3(scale * PREVIEW_SCALE / inherited), 0.25f).SetDelay(delay).SetEase(Ease.OutCubic).SetRecyclable();
        return delay + 0.25f;
    }

    /// <summary>Slides and jumps in the order that lets the item nearest the far edge go first; returns the time
    /// by which the last movement ends (0 when nothing moves).</summary>
    public float TryExecuteItemMovements()
    {
        float c = 0f;
        if (_itemMovements.Count == 0) return 0f;
        var examined = _examined;
        examined.Clear();
        foreach (var (item, m) in _itemMovements)
            if (m.MovementType == MovementType.Jump) examined.Add((item, m));

        var first = _itemMovements.First();
        var direction = DirectionOf(first);
        if (direction == Global.SwipeDirection.None || !first.Key.HasVisual)
        {
            _itemMovements.Clear();
            return 0f;
        }
        var ordered = SortForDirection(direction);
        var pressed = GetItemsPressedByJump();
        _jumpDelays.Clear();
        bool horizontal = direction is Global.SwipeDirection.Left or Global.SwipeDirection.Right;

        foreach (var (item, m) in ordered)
        {
            var target = WorldOf(m.TargetPos);
            var current = item.SceneView()!.transform.position;
            var v = target - current;
            if (m.MovementType == MovementType.Slide)
            {
                if (v.Length() <= 0.00001f) continue;
                int g = 0;
                bool collided = false;
                foreach (var (other, om) in examined)
                {
                    if (ReferenceEquals(other, item)) continue;
                    // the other's position is read only when it heads for the same line
                    bool onPath = horizontal
                        ? om.TargetPos.Y == m.TargetPos.Y && Between(other.SceneView()!.transform.position.X, current.X, target.X)
                        : om.TargetPos.X == m.TargetPos.X && Between(other.SceneView()!.transform.position.Z, current.Z, target.Z);
                    if (!onPath) continue;
                    collided = true;
                    g = Math.Max(g, om.Order);
                }
                if (collided) examined.Add((item, m));
                m.Order += g;
                float a = Math.Max(m.TargetPos.Altitude, 0);
                float lift = MathF.Min(MathF.Pow(a, 1.15f) * 0.25f * 0.006f * 3f, 0.075f);
                StopDromletAnim(item);
                float delay = g * ORDER_DELAY + lift / v.Length();
                if (CompletesAtOnce) EndCoinSlideWithPhase(item, target);
                else PlayCoinSlideAnim(item, target, v, delay, m.TargetPos.Altitude);
                c = MathF.Max(c, delay + SLIDE_TIME);
            }
            else if (m.MovementType == MovementType.Jump)
            {
                StopDromletAnim(item);
                float delay = m.Order * JUMP_ORDER_DELAY;
                if (CompletesAtOnce)
                {
                    // where the jump ends: on the tower, upright, at full size, pressed and sprung back
                    ElementRenderer.EndDromletAnim(item.SceneView()!.transform, target);
                    onItemStackFinish?.Invoke(item);
                    item.SetPosition(target);
                }
                else _itemJumpRoutines[item] = StartJump(item, current, target, delay);
                c = MathF.Max(c, delay + JUMP_TIME);
                var cell = m.TargetPos.Coord;
                _jumpDelays[cell] = _jumpDelays.TryGetValue(cell, out var d) ? MathF.Min(d, delay) : delay;
            }
        }

        foreach (var item in pressed)
            if (_jumpDelays.TryGetValue(item.ElementData.Coord, out var d) && item.SceneView() is { } view)
                PlayCoinPressedAnim(view.transform, view.transform.position.Y, d + JUMP_TIME);
        if (_board != null)
            foreach (var (cell, d) in _jumpDelays)
                if (_board.BoardLogic.BoardSlots.TryGetValue(cell, out var slot))
                    PlayCoinPressedAnim(slot.transform, slot.transform.position.Y, d + JUMP_TIME);
        EndSlidesOfPhase();
        _itemMovements.Clear();
        examined.Clear();
        _ordered.Clear();
        pressed.Clear();
        return c;
    }

    // --- at once: the slides' and presses' ends without their tweens ---

    /// <summary>Slides of this phase that a played-out turn would still be running, in the order they began.</summary>
    private readonly List<(Transform t, Vector3 end)> _slideEnds = new();

    /// <summary>
    /// At once, a slide leaves its coin where its path ends when the phase's tweens are completed, or earlier when
    /// a press on the same coin completes it: the end is kept until then, so everything read in between sees
    /// the coin where a completed tween would leave it, without making the path.
    /// </summary>
    private void EndCoinSlideWithPhase(BoardItem item, Vector3 target)
    {
        var t = item.SceneView()!.transform;
        Tween.Complete(t);
        _slideEnds.Add((t, target));
    }

    /// <summary>A press on a coin first completes what moves it (its slide of this phase among them).</summary>
    private void PlayCoinPressedAnim(Transform t, float targetY, float delay)
    {
        if (!CompletesAtOnce)
        {
            ElementRenderer.PlayCoinPressedAnim(t, targetY, PRESS_TIME, delay);
            return;
        }
        for (int i = 0; i < _slideEnds.Count; i++)
            if (ReferenceEquals(_slideEnds[i].t, t))
            {
                t.position = _slideEnds[i].end;
                _slideEnds.RemoveAt(i);
                break;
            }
        ElementRenderer.EndCoinPressedAnim(t, targetY);
    }

    private void EndSlidesOfPhase()
    {
        foreach (var (t, end) in _slideEnds) t.position = end;
        _slideEnds.Clear();
    }

    private Routine StartJump(BoardItem jumper, Vector3 from, Vector3 landing, float delay) =>
        _board!.StartCoroutine(ElementRenderer.PlayDromletAnimProcess(from, landing, jumper, JUMP_TIME, delay,
            Vector3.UnitY, 1f, _raiseStackFinish ??= RaiseStackFinish));

    private void RaiseStackFinish(BoardItem item) => onItemStackFinish?.Invoke(item);
    private Action<BoardItem>? _raiseStackFinish;

    private static bool Between(float value, float a, float b) =>
        value > MathF.Min(a, b) - 0.1f && value < MathF.Max(a, b) + 0.1f;

    /// <summary>The swipe direction read from one movement: where the item is against where it goes.</summary>
    private Global.SwipeDirection DirectionOf(KeyValuePair<BoardItem, MovementData> record)
    {
        if (!record.Key.HasVisual) return Global.SwipeDirection.None;
        var p = record.Key.SceneView()!.transform.position;
        var t = WorldOf(record.Value.TargetPos);
        float dx = p.X - t.X, dz = p.Z - t.Z;
        if (MathF.Abs(dx) > MathF.Abs(dz)) return dx < 0 ? Global.SwipeDirection.Right : Global.SwipeDirection.Left;
        if (MathF.Abs(dz) > MathF.Abs(dx)) return dz > 0 ? Global.SwipeDirection.Down : Global.SwipeDirection.Up;
        return Global.SwipeDirection.None;
    }

    /// <summary>All moving items, nearest the edge they move towards first (ties keep record order).</summary>
    private List<(BoardItem item, MovementData m)> SortForDirection(Global.SwipeDirection direction)
    {
        _sortKeys.Clear();
        int index = 0;
        foreach (var (item, m) in _itemMovements)
        {
            var p = item.SceneView()!.transform.position;
            float key = direction switch
            {
                Global.SwipeDirection.Right => -p.X,
                Global.SwipeDirection.Left => p.X,
                Global.SwipeDirection.Up => -p.Z,
                _ => p.Z,
            };
            _sortKeys.Add(new MoveSortKey(key, index++));
            _recorded.Add((item, m));
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sortKeys).Sort();
        _ordered.Clear();
        foreach (var k in _sortKeys) _ordered.Add(_recorded[k.Index]);
        _recorded.Clear();
        _sortKeys.Clear();
        return _ordered;
    }

    /// <summary>The items of the towers being landed on: in a jumper's cell and not jumping themselves. The list is
    /// reused by the next call.</summary>
    public List<BoardItem> GetItemsPressedByJump()
    {
        var cells = _jumpCells;
        cells.Clear();
        foreach (var (item, m) in _itemMovements)
            if (m.MovementType == MovementType.Jump) cells.Add(item.ElementData.Coord);
        var result = _pressed;
        result.Clear();
        if (_board == null || cells.Count == 0) return result;
        foreach (var item in _board.BoardLogic.BoardItems)
        {
            if (!cells.Contains(item.ElementData.Coord)) continue;
            if (_itemMovements.TryGetValue(item, out var m) && m.MovementType == MovementType.Jump) continue;
            result.Add(item);
        }
        return result;
    }

    /// <summary>Stops a running jump and puts the item upright at full size.</summary>
    public void StopDromletAnim(BoardItem item)
    {
        if (!_itemJumpRoutines.Remove(item, out var routine)) return;
        routine.Stop();
        if (!item.HasVisual) return;
        item.SceneView()!.transform.eulerAngles = Vector3.Zero;
        item.SceneView()!.transform.rotation = Quaternion.Identity;
        item.SceneView()!.transform.localScale = Vector3.One;
    }

    /// <summary>The slide: half way easing in, an overshoot past the target (larger for higher coins and longer
    /// moves), a bounce back, and the settle; 0.275 s after <paramref name="delay"/>.</summary>
    public Tween PlayCoinSlideAnim(BoardItem item, Vector3 target, Vector3 v, float delay, int altitude)
    {
        var t = item.SceneView()!.transform;
        var start = t.position;
        var o = v.LengthSquared() > 0f ? Vector3.Normalize(v) * altitude * 0.01f * 3f : Vector3.Zero;
        if (o.Length() > 0.1f) o = Vector3.Normalize(o) * 0.1f;
        float s = MathF.Sqrt(v.Length());
        Tween.Complete(t);
        ReadOnlySpan<MoveLeg> legs =
        [
            new((start + target) * 0.5f, 0.1f, Ease.InSine),
            new(target + o * s, 0.1f, Ease.Linear),
            new(target - o * s * 0.5f, 0.05f, Ease.Linear),
            new(target, 0.025f, Ease.OutSine),
        ];
        // a path ends exactly on its last leg's end: the item is left on the target
        return t.TweenMoveThrough(legs).SetDelay(delay).SetRecyclable();
    }

    /// <summary>Collected items rise a little and go, top first, 0.05 s apart per order unit.</summary>
    public void TryExecuteItemDisappearing()
    {
        _collectedAnimExeTime.Clear();
        _scratch.Clear();
        foreach (var (item, a) in _itemArrivals)
            if (a.ArrivalType is ArrivalType.Disappear or ArrivalType.Shrink) _scratch.Add(item);
        foreach (var item in _scratch)
        {
            var a = _itemArrivals[item];
            float delay = a.Order * ORDER_DELAY + COLLECT_BASE_DELAY;
            var cell = item.ElementData.Coord;
            float targetY = 1.1f * WorldOf(cell, a.TargetPos.Altitude).Y;
            var r = RendererOf(item);
            if (r != null)
            {
                var onStart = _raiseCollectStart ??= RaiseCollectStart;
                var onFinish = _raiseCollectFinish ??= RaiseCollectFinish;
                if (a.ArrivalType == ArrivalType.Shrink) r.Shrink(targetY, COLLECT_TIME, delay, onStart, onFinish, item, CompletesAtOnce);
                else r.Disappear(targetY, COLLECT_TIME, delay, onStart, onFinish, item, CompletesAtOnce);
            }
            else
            {
                onItemCollectStart?.Invoke(item);
                onItemCollectFinish?.Invoke(item);
            }
            _itemArrivals.Remove(item);
            float half = delay * 0.5f + COLLECT_TIME;
            _collectedAnimExeTime[cell] = _collectedAnimExeTime.TryGetValue(cell, out var h) ? MathF.Max(h, half) : half;
        }
        _scratch.Clear();
    }

    /// <summary>New items rise into place (after the collection in their cell); previews grow. Returns 0.25 when
    /// anything appeared, else 0.</summary>
    public float TryExecuteItemAppearing()
    {
        float result = 0f;
        _scratch.Clear();
        foreach (var (item, _) in _itemArrivals) _scratch.Add(item);
        onItemsAppear?.Invoke();
        foreach (var item in _scratch)
        {
            var a = _itemArrivals[item];
            if (a.ArrivalType == ArrivalType.Appear)
            {
                var cell = item.ElementData.Coord;
                item.SetPosition(WorldOf(cell, 0));
                float targetY = WorldOf(cell, item.ElementData.Altitude).Y;
                float delay = (_collectedAnimExeTime.TryGetValue(cell, out var h) ? h : 0f) + 0.1f;
                if (CompletesAtOnce) RendererOf(item)?.EndAppear(targetY);
                else RendererOf(item)?.Appear(targetY, APPEAR_TIME, delay, null);
                result = APPEAR_TIME;
                _itemArrivals.Remove(item);
            }
            else if (a.ArrivalType == ArrivalType.PredictionAppear)
            {
                PlayPredictionAppearAnim(item, _scale, item.ElementData.Altitude * ORDER_DELAY);
                _itemArrivals.Remove(item);
            }
        }
        _scratch.Clear();
        _collectedAnimExeTime.Clear();
        return result;
    }
}
