using System.Collections;
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Controllers;

namespace Dromlet.Renderer;

/// <summary>
/// Turns the result of a turn into timed animations. While the board model changes, the board records one request
/// per affected item; afterwards the animator plays them in four phases — previews leave, items move, collected
/// items leave, new items appear — with short waits between, and reports item events for sounds and clean-up.
/// It only schedules: the motions themselves are tweens and the element renderer's routines.
/// </summary>
public sealed partial class BoardAnimator : IBoardAnimator
{
    /// <summary>Seconds of delay per arrival order unit.</summary>
    public const float ORDER_DELAY = 0.05f;
    public const float SLIDE_TIME = 0.275f;
    public const float JUMP_TIME = 0.25f;
    public const float JUMP_ORDER_DELAY = 0.15f * 0.25f;
    public const float COLLECT_TIME = 0.125f;
    public const float COLLECT_BASE_DELAY = 0.225f;
    public const float APPEAR_TIME = 0.25f;
    public const float PRESS_TIME = 0.125f;
    /// <summary>A preview is drawn a little smaller than a coin on the board (in world size, board scale included).</summary>
    public const float PREVIEW_SCALE = 0.95f;

    public event Action<BoardItem>? onItemCollectStart;
    public event Action<BoardItem>? onItemCollectFinish;
    public event Action<BoardItem>? onItemStackFinish;
    public event Action<BoardItem>? onPredictionDisappear;
    public event Action? onItemsAppear;

    private readonly AnimationRecordMap<BoardItem, MovementData> _itemMovements = new();
    private readonly AnimationRecordMap<BoardItem, ArrivalData> _itemArrivals = new();
    private Board? _board;
    private float _scale = 1f;
    private Vector2Int _boardSize;
    private Routine? _animExeRoutine;
    private readonly Dictionary<BoardItem, Routine> _itemJumpRoutines = new();
    private readonly Dictionary<Vector2Int, float> _collectedAnimExeTime = new();
    private readonly List<Sequence> _sequences = new();

    public bool IsAnimExecuting => _animExeRoutine != null;

    /// <summary>
    /// For runs without a window (the simulator, the bench): a playback goes through its four phases at once, each
    /// phase's motions completed before the next begins, so the board ends where a played-out turn ends without
    /// waiting for frames. Off by default: a player sees every motion over time.
    /// </summary>
    public bool CompletesAtOnce { get; set; }
    public float Scale => _scale;
    public Vector2Int BoardSize => _boardSize;

    /// <summary>The recorded requests, for inspection (tools and tests).</summary>
    public IReadOnlyDictionary<BoardItem, MovementData> Movements => _itemMovements;
    public IReadOnlyDictionary<BoardItem, ArrivalData> Arrivals => _itemArrivals;

    public void Init(Board board)
    {
        _board = board;
        _boardSize = board.BoardSize;
        _scale = Global.BoardConfig.GetScale(_boardSize);
        board.BoardLogic.DisplayedPlanePosition = _drawnPlanePosition ??= DrawnPlanePosition;
    }

    private Func<BoardItem, Vector2?>? _drawnPlanePosition;

    /// <summary>Where the item is drawn on the board plane: a swipe made while the last movements are finishing
    /// decides slide or jump from there. Null for an item without a visual (the model then uses its cell).</summary>
    private static Vector2? DrawnPlanePosition(BoardItem item) =>
        item.HasVisual ? new Vector2(item.SceneView()!.transform.position.X, item.SceneView()!.transform.position.Z) : null;

    /// <summary>Drops all movement records (arrival records stay).</summary>
    public void Clear() => _itemMovements.Clear();

    // --- recording ---

    public void AssignItemSlideAnim(BoardItem item)
    {
        var target = CellHeight.Of(item);
        if (_itemMovements.TryGetValue(item, out var existing)) existing.TargetPos = target;
        else _itemMovements[item] = new MovementData(0, MovementType.Slide, target);
    }

    public void AssignItemJumpAnim(BoardItem item, int order) =>
        _itemMovements[item] = new MovementData(order, MovementType.Jump, CellHeight.Of(item));

    public void AssignItemDisappearAnim(BoardItem item, int order) =>
        _itemArrivals[item] = new ArrivalData(order, ArrivalType.Disappear, CellHeight.Of(item));

    public void AssignItemShrinkAnim(BoardItem item, int order) =>
        _itemArrivals[item] = new ArrivalData(order, ArrivalType.Shrink, CellHeight.Of(item));

    public void AssignItemAppearAnim(BoardItem item)
    {
        if (_itemArrivals.ContainsKey(item)) return;
        _itemArrivals[item] = new ArrivalData(0, ArrivalType.Appear, CellHeight.Of(item));
        RendererOf(item)?.DisappearImmediately(0f);
    }

    public void AssignItemPredictionAppearAnim(BoardItem item)
    {
        bool existed = _itemArrivals.ContainsKey(item);
        _itemArrivals[item] = new ArrivalData(0, ArrivalType.PredictionAppear, CellHeight.Of(item));
        if (!existed && item.HasVisual) item.SceneView()!.transform.localScale = Vector3.Zero;
    }

    public void AssignItemPredictionDisappearAnim(BoardItem item) =>
        _itemArrivals[item] = new ArrivalData(0, ArrivalType.PredictionDisappear, CellHeight.Of(item));

    // --- adjusting orders ---

    public void IncreaseOrderOfArrival(BoardItem item, int orderDelta)
    {
        if (_itemArrivals.TryGetValue(item, out var a)) a.Order += orderDelta;
    }

    public void SetOrderOfArrival(BoardItem item, int order)
    {
        if (_itemArrivals.TryGetValue(item, out var a)) a.Order = order;
    }

    /// <summary>The greatest order among disappearing (not shrinking) items now in <paramref name="cell"/>; 0 when none.</summary>
    public int GetHighestDisappearAnimOrder(Vector2Int cell)
    {
        int best = 0;
        foreach (var (item, a) in _itemArrivals)
            if (a.ArrivalType == ArrivalType.Disappear && item.ElementData.Coord == cell && a.Order > best) best = a.Order;
        return best;
    }

    // --- running ---

    /// <summary>Starts playing everything recorded, on the board's object; ignored while a playback runs.</summary>
    public void TryBeginAnimExecution()
    {
        if (_animExeRoutine != null || _board == null) return;
        if (CompletesAtOnce)
        {
            PlayOutAtOnce();
            return;
        }
        _animExeRoutine = _board.StartCoroutine(AnimationExecutionProcess());
    }

    /// <summary>The phases of <see cref="AnimationExecutionProcess"/> in the same order, each completed at once.</summary>
    private void PlayOutAtOnce()
    {
        var effects = AtOnceEffects.Of(Runtime.Current);
        effects.Open();
        try { PlayPhasesAtOnce(); }
        finally { effects.Close(); }
    }

    private void PlayPhasesAtOnce()
    {
        long mark = Tween.Mark();
        TryExecutePredictionsDisappearing();
        Tween.CompleteMadeSince(mark);
        mark = Tween.Mark();
        TryExecuteItemMovements();
        Tween.CompleteMadeSince(mark);
        mark = Tween.Mark();
        TryExecuteItemDisappearing();
        Tween.CompleteMadeSince(mark);
        mark = Tween.Mark();
        TryExecuteItemAppearing();
        Tween.CompleteMadeSince(mark);
    }

    private IEnumerator AnimationExecutionProcess()
    {
        yield return null;
        TryExecutePredictionsDisappearing();
        yield return null;
        float c = TryExecuteItemMovements();
        if (c > 0f) yield return new WaitForSeconds(0.6f * c);
        TryExecuteItemDisappearing();
        yield return null;
        float a = TryExecuteItemAppearing();
        if (a > 0f) yield return new WaitForSeconds(0.1f * a);
        _animExeRoutine = null;
    }

    /// <summary>World position of a cell at a height on this board.</summary>
    public Vector3 WorldOf(Vector2Int cell, int altitude) => BoardItem.GetPosition(cell, altitude, _boardSize);

    public Vector3 WorldOf(CellHeight p) => WorldOf(p.Coord, p.Altitude);

    private static ElementRenderer? RendererOf(BoardItem item) => item.ElementRenderer as ElementRenderer;

    /// <summary>Re-sorted in its tower: the item settles to its new height after half a second.</summary>
    public void PlayItemSortAnim(BoardItem item)
    {
        if (!item.HasVisual) return;
        var t = item.SceneView()!.transform;
        Tween.Complete(t);
        ElementRenderer.MoveY(t, WorldOf(item.ElementData.Coord, item.ElementData.Altitude).Y, 0.25f).SetDelay(0.5f).SetRecyclable();
    }
}
