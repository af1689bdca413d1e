using System.Collections;
using System.Numerics;
using Dromlet.Level;
using Engine;
using Gameplay.Logic;
using ZPool;

namespace Gameplay.Controllers;

// The highlights: the overlay fade, the lit copies of items, generator objects, slots and previews, and their clean-up.
public sealed partial class BoardHighlighter
{
    public const float POP_SCALE = 1.1f;
    public const float POP_DURATION = 0.1f;
    public const int MAX_CLEARED_COPIES = 100;
    public const string HOLDER_NAME_PART = "Holder";
    public const string SLOT_NAME_PART = "Slot";

    private Tween? _overlayFade;

    /// <summary>
    /// For a perspective camera close to the board, a copy 30 units nearer would leave the view: with a value in
    /// (0, 1) a copy is placed instead on the line from the camera to the original at that fraction of its distance,
    /// scaled by the same fraction, so it covers exactly the same pixels. 0 keeps the fixed forward offset.
    /// </summary>
    public float PerspectiveFraction { get; set; }

    /// <summary>Current overlay alpha (0 without an overlay).</summary>
    public float OverlayAlpha => _overlayBg?.Alpha ?? 0f;

    /// <summary>Whether any copy is alive or the overlay is not transparent.</summary>
    public bool IsActive => _generatedItems.Count > 0 || OverlayAlpha > 0f;

    // --- overlay ---

    public void ShowOverlayBG(bool shouldShow, bool isImmediate, Action? onFinish)
    {
        if (_overlayBg == null)
        {
            onFinish?.Invoke();
            return;
        }
        _overlayBg.Alpha = shouldShow ? 0f : OVERLAY_ALPHA;
        _overlayFade?.Kill();
        _overlayFade = null;
        Tween.Kill(_overlayBg);
        float target = shouldShow ? OVERLAY_ALPHA : 0f;
        if (isImmediate)
        {
            _overlayBg.Alpha = target;
            onFinish?.Invoke();
            return;
        }
        _overlayFade = _overlayBg.TweenFade(target, FADE_DURATION).SetTarget(_overlayBg).OnComplete(onFinish);
    }

    // --- copies ---

    /// <summary>Copies the object of <paramref name="original"/> at <paramref name="targetPos"/> with a uniform scale and a short pop.</summary>
    public GameObject Highlight(float scale, Transform original, Vector3 targetPos)
    {
        var copy = VisualCopy.Duplicate(original.gameObject);
        copy.transform.localScale = new Vector3(scale);
        copy.transform.position = targetPos;
        _generatedItems.Add(copy);
        var t = copy.transform;
        var pop = Tween.Sequence();
        pop.Append(t.TweenScale(POP_SCALE * scale, POP_DURATION));
        pop.Append(t.TweenScale(scale, POP_DURATION));
        pop.SetTarget(t);
        return copy;
    }

    /// <summary>Where a copy of something at <paramref name="position"/> goes, and the factor on its scale.</summary>
    public (Vector3 position, float scaleFactor) CopyPlacement(Vector3 position)
    {
        if (PerspectiveFraction > 0f && _camera is { orthographic: false } cam)
        {
            var eye = cam.transform.position;
            return (eye + (position - eye) * PerspectiveFraction, PerspectiveFraction);
        }
        return (position + FORWARD_DISTANCE * _forwardingDirection, 1f);
    }

    /// <summary>A generator object, slot or other transform, copied where it stands.</summary>
    public GameObject HighlightTransform(Transform original)
    {
        var (pos, k) = CopyPlacement(original.position);
        return Highlight(_scale * k, original, pos);
    }

    /// <summary>A board item, copied at its logical cell and altitude (not where an animation may have left it).</summary>
    public GameObject? HighlightBoardItem(BoardItem item)
    {
        if (!item.HasVisual || _board == null) return null;
        var data = item.ElementData;
        var (pos, k) = CopyPlacement(BoardItem.GetPosition(data.Coord, data.Altitude, _board.BoardSize));
        return Highlight(_scale * k, item.SceneView()!.transform, pos);
    }

    /// <summary>A preview, copied over the first single-tower generator's holder at its altitude.</summary>
    public GameObject? HighlightPrediction(BoardItem prediction)
    {
        if (!prediction.HasVisual || _board == null) return null;
        var gens = _board.SingleTowerGens;
        if (gens.Count == 0)
            throw new InvalidOperationException("The board has no single-tower generator, so its previews cannot be highlighted.");
        var (x, y) = Board.GetSingleTowerDisplayedCoord(gens[0], gens, _board.BoardSize);
        var (pos, k) = CopyPlacement(BoardItem.GetPosition(new Vector2(x, y), prediction.ElementData.Altitude, _board.BoardSize));
        // a preview is drawn a little smaller than a coin; its lit copy keeps that size
        return Highlight(_scale * Dromlet.Renderer.BoardAnimator.PREVIEW_SCALE * k, prediction.SceneView()!.transform, pos);
    }

    private BoardLogic Logic => (_board ?? throw new InvalidOperationException("The highlighter has no board: call Init first.")).BoardLogic;

    private void HighlightTower(List<BoardItem> tower)
    {
        foreach (var item in tower) HighlightBoardItem(item);
    }

    /// <summary>Lights every tower that holds at least one item with <paramref name="itemId"/>, all of its items.</summary>
    public void HighlightItems(string itemId)
    {
        var logic = Logic;
        ShowOverlayBG(true, false, null);
        foreach (var (_, tower) in logic.Towers)
            if (tower.Exists(i => i.ElementData.Id == itemId)) HighlightTower(tower);
    }

    /// <summary>Lights the generator cells' towers, every generator object and the previews; the generators'
    /// own sprites go above the overlay for <paramref name="duration"/> seconds.</summary>
    public void HighlightGenerators(float duration)
    {
        var logic = Logic;
        ShowOverlayBG(true, false, null);
        foreach (var (cell, _) in logic.GenObjs)
            if (logic.Towers.TryGetValue(cell, out var tower)) HighlightTower(tower);
        foreach (var (_, objs) in logic.GenObjs)
            foreach (var obj in objs)
            {
                HighlightTransform(obj.transform);
                if (obj.GetComponentInChildren<SpriteRenderer>() is { } sprite)
                {
                    sprite.sortingLayerName = SortingLayers.UI;
                    _board!.StartCoroutine(After(duration, () => sprite.sortingLayerName = SortingLayers.Default));
                }
            }
        foreach (var p in logic.NextTowerPredictions) HighlightPrediction(p);
    }

    /// <summary>Lights the generator holders with the previews (<paramref name="isHolder"/>), or the generator slots
    /// with what lies in their cells. The sprites moved above the overlay stay there until
    /// <see cref="ResetGeneratorSortingOrder"/>; <paramref name="duration"/> is not used.</summary>
    public void HighlightGeneratorsByType(bool isHolder, float duration)
    {
        var logic = Logic;
        ShowOverlayBG(true, false, null);
        string part = isHolder ? HOLDER_NAME_PART : SLOT_NAME_PART;
        foreach (var (cell, objs) in logic.GenObjs)
        {
            foreach (var obj in objs)
            {
                if (!PoolName(obj).Contains(part, StringComparison.Ordinal)) continue;
                HighlightTransform(obj.transform);
                if (obj.GetComponentInChildren<SpriteRenderer>() is { } sprite) sprite.sortingLayerName = SortingLayers.UI;
            }
            if (isHolder)
            {
                foreach (var p in logic.NextTowerPredictions) HighlightPrediction(p);
                continue;
            }
            if (logic.Towers.TryGetValue(cell, out var tower)) HighlightTower(tower);
            if (logic.BoardSlots.TryGetValue(cell, out var slot)) HighlightTransform(slot.transform);
        }
    }

    /// <summary>A pooled object's pool name, else its object name.</summary>
    public static string PoolName(GameObject obj) => obj.GetComponent<PoolObject>()?.PoolName is { Length: > 0 } n ? n : obj.name;

    /// <summary>Fades the overlay out and, once it is transparent, destroys every copy.</summary>
    public void StopHighlight() => ShowOverlayBG(false, false, ClearGeneratedItems);

    /// <summary>Copies every generator object again and puts its sprite back on the default sorting layer; the copies
    /// go with the others when the running stop finishes.</summary>
    public void ResetGeneratorSortingOrder()
    {
        foreach (var (_, objs) in Logic.GenObjs)
            foreach (var obj in objs)
            {
                HighlightTransform(obj.transform);
                if (obj.GetComponentInChildren<SpriteRenderer>() is { } sprite) sprite.sortingLayerName = SortingLayers.Default;
            }
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
