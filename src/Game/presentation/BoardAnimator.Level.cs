using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;

namespace Dromlet.Renderer;

// The opening and closing animations of a level.
public sealed partial class BoardAnimator
{
    /// <summary>The level opens: every item, platform, generator object and the holder strip grows from nothing.</summary>
    public void PlayInitializeAnim(float duration, float delay)
    {
        if (_board == null) return;
        var logic = _board.BoardLogic;
        foreach (var item in logic.BoardItems)
        {
            if (!item.HasVisual) continue;
            Grow(item.SceneView()!.transform, duration, delay);
            item.ElementComponentController?.PlayInitAnim(delay);
        }
        foreach (var (_, slot) in logic.BoardSlots) Grow(slot.transform, duration, delay);
        foreach (var (_, objs) in logic.GenObjs)
            foreach (var o in objs) Grow(o.transform, duration, delay);
        if (logic.GenHolderPlatform != null) Grow(logic.GenHolderPlatform.transform, duration, delay);
        foreach (var preview in logic.NextTowerPredictions)
        {
            preview.ElementComponentController?.PlayInitAnim(delay);
            PlayPredictionAppearAnim(preview, _scale, delay);
            // grown here, so the first turn's appearance phase must not grow it from nothing once more
            if (_itemArrivals.TryGetValue(preview, out var a) && a.ArrivalType == ArrivalType.PredictionAppear) _itemArrivals.Remove(preview);
        }
    }

    private static void Grow(Transform t, float duration, float delay)
    {
        Tween.Kill(t);
        t.localScale = Vector3.Zero;
        t.TweenScale(Vector3.One, duration).SetDelay(delay);
    }

    /// <summary>How high (world units on a 5 × 5 board) the ending's coins jump: enough to leave the board in a
    /// burst, little enough that the highest tower's coins stay in the view under the game camera instead of
    /// flying over the heads-up display.</summary>
    public const float ENDING_RISE = 2.4f;
    /// <summary>How far the ending's coins drift sideways, so the outer columns stay inside the view.</summary>
    public const float ENDING_SPREAD = 0.8f;

    /// <summary>The level is won: every coin jumps off its tower, top first, 0.15 s apart down each tower.</summary>
    public void PlayBoardEndingAnim(out float maxDelay)
    {
        maxDelay = 0f;
        _sequences.Clear();
        if (_board == null) return;
        foreach (var (_, tower) in _board.BoardLogic.Towers)
        {
            int i = 0;
            foreach (var item in tower.OrderByDescending(t => t.ElementData.Altitude))
            {
                float delay = i * 0.15f;
                i++;
                if (!Global.ElementID.ALL_COLORS.Contains(item.ElementData.Id) || !item.HasVisual) continue;
                _sequences.Add(ElementRenderer.PlayRandomJumpAnim(item.SceneView()!.transform, ENDING_RISE * _scale, ENDING_SPREAD * _scale, 2.5f, delay));
                maxDelay = MathF.Max(maxDelay, delay);
            }
        }
    }

    /// <summary>Stops the ending's jumps where they are.</summary>
    public void ResetBoardEndingAnim()
    {
        foreach (var s in _sequences) s.Kill();
        _sequences.Clear();
    }

    /// <summary>Plays at once every collection and preview departure still waiting (end of level).</summary>
    public void ForceExecuteItemCollectionAnim(Action<BoardItem>? onStart, Action<BoardItem>? onFinish)
    {
        _cellTop.Clear();
        foreach (var (item, a) in _itemArrivals)
        {
            var cell = item.ElementData.Coord;
            _cellTop[cell] = Math.Max(_cellTop.GetValueOrDefault(cell, int.MinValue), item.ElementData.Altitude);
        }
        _scratch.Clear();
        foreach (var (item, _) in _itemArrivals) _scratch.Add(item);
        foreach (var item in _scratch)
        {
            var a = _itemArrivals[item];
            var it = item;
            if (a.ArrivalType == ArrivalType.Disappear)
            {
                float targetY = 1.1f * WorldOf(item.ElementData.Coord, a.TargetPos.Altitude).Y;
                var r = RendererOf(item);
                if (r != null) r.Disappear(targetY, 0.175f, a.Order * ORDER_DELAY, onStart, onFinish, it);
                else { onStart?.Invoke(it); onFinish?.Invoke(it); }
                _itemArrivals.Remove(item);
            }
            else if (a.ArrivalType == ArrivalType.PredictionDisappear)
            {
                var cell = item.ElementData.Coord;
                float targetY = WorldOf(cell, item.ElementData.Altitude - _cellTop[cell] - 1).Y;
                PlayPredictionDisappearAnim(item, targetY, 0f, _raisePredictionDisappear ??= RaisePredictionDisappear);
                _itemArrivals.Remove(item);
            }
        }
        _scratch.Clear();
    }
}
