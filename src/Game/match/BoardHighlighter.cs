using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using ZPool;

namespace Gameplay.Controllers;

/// <summary>
/// Lights parts of the board for tutorials: a dark overlay fades in front of the board and copies of the chosen
/// items, generator objects, slots and previews are placed between the overlay and the camera, at the same place
/// on screen, so exactly those appear lit. Stopping fades the overlay out and then destroys the copies.
/// </summary>
public sealed class BoardHighlighter
{
    public const float OVERLAY_ALPHA = 0.8f;
    public const float FADE_DURATION = 0.3f;
    public const float FORWARD_DISTANCE = 30f;
    public const float POP_SCALE = 1.1f;
    public const float POP_DURATION = 0.1f;
    public const int MAX_CLEARED_COPIES = 100;
    public const string UI_LAYER = "UI";
    public const string DEFAULT_LAYER = "Default";

    private SpriteRenderer? _overlayBg;
    private Camera? _camera;
    private Board? _board;
    private readonly List<GameObject> _generatedItems = new();
    private float _cameraAngleInRadian;
    private Vector3 _forwardingDirection = -Vector3.UnitZ;
    private float _scale = 1f;

    /// <summary>The overlay sprite is scene content; the gameplay scene hands it over.</summary>
    public SpriteRenderer? OverlayBg { get => _overlayBg; set => _overlayBg = value; }
    public IReadOnlyList<GameObject> GeneratedItems => _generatedItems;
    public Vector3 ForwardingDirection => _forwardingDirection;
    public float Scale => _scale;

    public void Init(Board board, Vector2Int boardSize)
    {
        _board = board;
        ClearGeneratedItems();
        _camera = Camera.main;
        if (_overlayBg != null)
        {
            Tween.Kill(_overlayBg);
            _overlayBg.Alpha = 0f;
        }
        _cameraAngleInRadian = (_camera?.transform.eulerAngles.X ?? 0f) * MathF.PI / 180f;
        _forwardingDirection = Vector3.Normalize(new Vector3(0f, MathF.Tan(_cameraAngleInRadian), -1f));
        _scale = Global.BoardConfig.GetScale(board.BoardSize);
    }

    // --- what can be lit ---

    /// <summary>Every item of every tower holding at least one item with that id, bottom to top.</summary>
    public void HighlightItems(string itemId)
    {
        ShowOverlayBG(true, false, null);
        var logic = Board.BoardLogic;
        foreach (var cell in logic.Towers.Keys)
        {
            var tower = logic.Towers[cell];
            if (!tower.Any(i => i.ElementData.Id == itemId)) continue;
            foreach (var item in tower) HighlightBoardItem(item);
        }
    }

    /// <summary>The generator cells' towers, every generator object and the previews; the generators' sprites go
    /// above the overlay for <paramref name="duration"/> seconds.</summary>
    public void HighlightGenerators(float duration)
    {
        ShowOverlayBG(true, false, null);
        var logic = Board.BoardLogic;
        foreach (var cell in logic.GenObjs.Keys)
            if (logic.Towers.TryGetValue(cell, out var tower))
                foreach (var item in tower) HighlightBoardItem(item);
        foreach (var cell in logic.GenObjs.Keys)
            foreach (var obj in logic.GenObjs[cell])
            {
                HighlightTransform(obj.transform);
                var sprite = obj.GetComponentInChildren<SpriteRenderer>(true);
                if (sprite == null) continue;
                sprite.sortingLayerName = UI_LAYER;
                Tween.Sequence().AppendInterval(duration).AppendCallback(() => sprite.sortingLayerName = DEFAULT_LAYER);
            }
        foreach (var preview in logic.NextTowerPredictions) HighlightPrediction(preview);
    }

    /// <summary>The holders and the previews (<paramref name="isHolder"/>), or the generator slots with what lies in
    /// their cells.</summary>
    public void HighlightGeneratorsByType(bool isHolder, float duration)
    {
        ShowOverlayBG(true, false, null);
        var logic = Board.BoardLogic;
        foreach (var cell in logic.GenObjs.Keys)
        {
            foreach (var obj in logic.GenObjs[cell])
            {
                var pool = obj.GetComponent<PoolObject>()?.PoolName ?? obj.name;
                if (!pool.Contains(isHolder ? "Holder" : "Slot", StringComparison.Ordinal)) continue;
                HighlightTransform(obj.transform);
                var sprite = obj.GetComponentInChildren<SpriteRenderer>(true);
                if (sprite != null) sprite.sortingLayerName = UI_LAYER;
            }
            if (isHolder)
            {
                foreach (var preview in logic.NextTowerPredictions) HighlightPrediction(preview);
                continue;
            }
            if (logic.Towers.TryGetValue(cell, out var tower))
                foreach (var item in tower) HighlightBoardItem(item);
            if (logic.BoardSlots.TryGetValue(cell, out var slot)) HighlightTransform(slot.transform);
        }
    }

    /// <summary>The overlay fades out; when it has, the copies go.</summary>
    public void StopHighlight() => ShowOverlayBG(false, false, ClearGeneratedItems);

    /// <summary>The generator sprites return to the default sorting layer (under copies that fade with the rest).</summary>
    public void ResetGeneratorSortingOrder()
    {
        var logic = Board.BoardLogic;
        foreach (var cell in logic.GenObjs.Keys)
            foreach (var obj in logic.GenObjs[cell])
            {
                HighlightTransform(obj.transform);
                var sprite = obj.GetComponentInChildren<SpriteRenderer>(true);
                if (sprite != null) sprite.sortingLayerName = DEFAULT_LAYER;
            }
    }

    // --- copies ---

    private Board Board => _board ?? throw new InvalidOperationException("BoardHighlighter.Init has not been called");

    private void HighlightTransform(Transform t) => Highlight(t.lossyScale.X, t, t.position + FORWARD_DISTANCE * _forwardingDirection);

    private void HighlightBoardItem(BoardItem item)
    {
        if (!item.HasVisual) return;
        var position = BoardItem.GetPosition(item.ElementData.Coord, item.ElementData.Altitude, Board.BoardSize);
        Highlight(item.transform.lossyScale.X, item.transform, position + FORWARD_DISTANCE * _forwardingDirection);
    }

    private void HighlightPrediction(BoardItem preview)
    {
        if (!preview.HasVisual) return;
        var gens = Board.SingleTowerGens;
        var (x, y) = Board.GetSingleTowerDisplayedCoord(gens[0], gens, Board.BoardSize);
        var position = BoardItem.GetPosition(new Vector2(x, y), preview.ElementData.Altitude, Board.BoardSize);
        Highlight(preview.transform.lossyScale.X, preview.transform, position + FORWARD_DISTANCE * _forwardingDirection);
    }

    private void Highlight(float scale, Transform original, Vector3 targetPos)
    {
        var copy = Duplicate(original.gameObject);
        copy.transform.localScale = new Vector3(scale);
        copy.transform.position = targetPos;
        _generatedItems.Add(copy);
        var t = copy.transform;
        Tween.Sequence()
            .Append(t.TweenScale(scale * POP_SCALE, POP_DURATION))
            .Append(t.TweenScale(scale, POP_DURATION));
    }

    /// <summary>A new object made from the same template as the original (a board item also takes its record, so
    /// it shows the same colour); a plain object when the original came from no template.</summary>
    private static GameObject Duplicate(GameObject original)
    {
        var template = TemplateOf(original);
        var copy = template != null && Runtime.Current.Templates.Has(template)
            ? GameObject.Instantiate(template)
            : new GameObject(original.name);
        copy.name = original.name + " (highlight)";
        copy.transform.rotation = original.transform.rotation;
        var item = original.GetComponent<BoardItem>();
        var copiedItem = copy.GetComponent<BoardItem>();
        if (item != null && copiedItem != null)
        {
            copiedItem.Setup(item.ElementData.Clone());
            copiedItem.SetupMaterial();
        }
        return copy;
    }

    private static string? TemplateOf(GameObject original)
    {
        var item = original.GetComponent<BoardItem>();
        if (item != null && item.TemplateId != "") return PoolTemplate(item.TemplateId) ?? item.TemplateId;
        var pooled = original.GetComponent<PoolObject>();
        return pooled == null ? null : PoolTemplate(pooled.PoolName) ?? pooled.PoolName;
    }

    private static string? PoolTemplate(string poolName) =>
        PoolManager.sharedInstance?.PoolInfos.ItemsToPool.FirstOrDefault(p => p.name == poolName)?.objectToPool;

    private void ShowOverlayBG(bool shouldShow, bool isImmediate, Action? onFinish)
    {
        float target = shouldShow ? OVERLAY_ALPHA : 0f;
        if (_overlayBg == null)
        {
            onFinish?.Invoke();
            return;
        }
        _overlayBg.Alpha = shouldShow ? 0f : OVERLAY_ALPHA;
        Tween.Kill(_overlayBg);
        if (isImmediate)
        {
            _overlayBg.Alpha = target;
            onFinish?.Invoke();
            return;
        }
        _overlayBg.TweenFade(target, FADE_DURATION).SetTarget(_overlayBg).OnComplete(onFinish);
    }

    private void ClearGeneratedItems()
    {
        for (int i = 0; i < MAX_CLEARED_COPIES && _generatedItems.Count > 0; i++)
        {
            GameObject.Destroy(_generatedItems[0]);
            _generatedItems.RemoveAt(0);
        }
        _generatedItems.Clear();
    }
}
