/*
 * Shows a level's goals as counters that run down while collected items fly into them, and shows
 * which of two stages is playing. GoalUI.Init hands the goals to the TaskUI counters; CollectItem
 * then flies a picture to the matching counter and, on landing, sets that counter's TargetCount.
 * The counter does not jump to the new number: its own coroutine steps Count down until it reaches
 * TargetCount. Count is therefore what the player sees, TargetCount is where it is heading, and
 * completion is judged by Count. StageDisplay works on its own, tweening the fill of a bar and a
 * dot.
 */
using System.Globalization;
using System.Collections;
using System.Numerics;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Logic;
using UIControllers;
using ElementData = Dromlet.Level.ElementData;
using static Orvane.Common.UI.UIScale;

namespace UI;

/// <summary>One goal counter: the goal's picture and the number still to collect, a tick when done.</summary>
public sealed class TaskUI : Component
{
    public List<Image> _goalIcons = new();
    public Image? _tickIcon;
    public Text? _textMesh;
    public string ItemId { get; set; } = "";
    public int Count { get; private set; }
    public int TargetCount { get; set; }
    /// <summary>
    /// Handle of the running Countdown loop, kept so that Setup can stop it; two loops would step
    /// the same counter twice as fast.
    /// </summary>
    private Routine? _countdown;
    /// <summary>
    /// Set by ForceComplete and cleared by the next Setup; while true, StepSize takes bigger steps.
    /// </summary>
    private bool _isForcingComplete;

    public void Setup(int count, string spriteId)
    {
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = StartCoroutine(Countdown());
        // Both numbers start equal, so the loop idles until something lowers TargetCount.
        Count = TargetCount = count;
        SetCount(count);
        // With an empty id the icons keep the picture they already had.
        if (!string.IsNullOrEmpty(spriteId)) SetSprite(Global.ItemSprite.PATH + spriteId);
        _isForcingComplete = false;
    }

    public void SetSprite(string sprite)
    {
        foreach (var icon in _goalIcons) icon.sprite = sprite;
    }

    /// <summary>
    /// Shows either the number or the tick: 3 shows "3", while 0 or less shows the tick. A negative
    /// count is valid input, since a forced step can pass zero.
    /// </summary>
    public void SetCount(int targetCount)
    {
        Count = targetCount;
        if (_textMesh != null)
        {
            _textMesh.text = targetCount.ToString(CultureInfo.InvariantCulture);
            _textMesh.gameObject.SetActive(targetCount > 0);
        }
        _tickIcon?.gameObject.SetActive(targetCount <= 0);
    }

    /// <summary>
    /// Changes no visible number itself; the Countdown loop sees the lower target and runs down to
    /// it over its next steps.
    /// </summary>
    public void ForceComplete()
    {
        TargetCount = 0;
        _isForcingComplete = true;
    }

    /// <summary>The step the counter takes towards its target: 1, or a fifth of the gap (at least 2) while forced.</summary>
    public static int StepSize(int count, int target, bool forcing) => forcing ? Math.Max(Math.Abs(count - target) / 5, 2) : 1;

    /// <summary>
    /// Runs until Setup stops it. It moves downwards only: a TargetCount equal to or above Count
    /// just makes it look again on the next frame.
    /// </summary>
    private IEnumerator Countdown()
    {
        while (true)
        {
            if (TargetCount < Count)
            {
                // Forced from 23 to 0 the count goes 19, 16, 13, 11, 9, 7, 5, 3, 1, -1. The last
                // step overshoots because the step is at least 2; SetCount treats -1 as done, and
                // the loop rests because 0 is not below -1.
                SetCount(Count - StepSize(Count, TargetCount, _isForcingComplete));
                yield return new WaitForSeconds(GoalUI.COIN_FLY_DELAY_PER_ALTITUDE);
            }
            else yield return null;
        }
    }

    public static TaskUI Build(Transform parent, int index)
    {
        var root = UiKit.Node("Task_" + index, parent, new Vector2(180, 200));
        UiKit.Panel(root, "Chip", new Vector2(170, 190), Vector2.Zero, Palette.Panel, 40).raycastTarget = false;
        var icon = UiKit.Picture(root, "Icon", null, new Vector2(120, 120), new Vector2(0, 26));
        // The number and the tick share one position, so SetCount must keep just one of them
        // visible.
        var text = UiKit.Label(root, "Count", "0", 58, Palette.Ink, new Vector2(170, 70), new Vector2(0, -58));
        var tick = UiKit.Picture(root, "Tick", "Sprites/Tick", new Vector2(76, 76), new Vector2(0, -58));
        tick.gameObject.SetActive(false);
        // The braces after _goalIcons add the icon to the list made by the field's initializer;
        // they do not assign a new list.
        return root.gameObject.AddComponent(new TaskUI { _goalIcons = { icon }, _tickIcon = tick, _textMesh = text });
    }
}

/// <summary>The goal panel: one counter per goal of the level; collected items fly into their counter.</summary>
public sealed class GoalUI : Component
{
    /// <summary>
    /// Used in two places: as the seconds between two steps of a counter, and as the extra flight
    /// delay per level of altitude. Changing it alters both.
    /// </summary>
    public static float COIN_FLY_DELAY_PER_ALTITUDE = 0.01f;

    public List<TaskUI> _taskUis = new();
    public RectTransform? _flyLayer;
    private Vector2Int _boardSize;

    /// <summary>Where a collected item starts its flight, in the fly layer's coordinates (set by the board's presentation).</summary>
    public Func<ElementData, Vector2>? FlyStart;

    public Vector2Int BoardSize => _boardSize;

    /// <summary>
    /// Pairs goals with counters by position: with two goals and four counters, the last two
    /// counters are hidden. Goals beyond the number of counters get none.
    /// </summary>
    public void Init(Vector2Int boardSize, IReadOnlyDictionary<string, int> tasks)
    {
        _boardSize = boardSize;
        int i = 0;
        var goals = tasks.ToList();
        foreach (var task in _taskUis)
        {
            if (i < goals.Count)
            {
                task.gameObject.SetActive(true);
                task.Setup(goals[i].Value, Global.ItemSprite.GetElementSpriteId(goals[i].Key));
                // A hidden counter keeps its ItemId from an earlier Init, which is why FindTarget
                // also checks that the counter is active.
                task.ItemId = goals[i].Key;
            }
            else task.gameObject.SetActive(false);
            i++;
        }
        foreach (var task in _taskUis)
        {
            // The tween must be stopped before the scale is reset, or one left from EnlargeTaskUIs
            // would overwrite it.
            Tween.Kill(task.transform, false);
            task.transform.localScale = Vector3.One;
        }
    }

    /// <summary>The shown counter of a goal, or null.</summary>
    public TaskUI? FindTarget(string goalId) =>
        _taskUis.FirstOrDefault(t => t.gameObject.activeSelf && t.ItemId == goalId);

    /// <summary>Flies one collected item into the counter of the goal it counts toward; when it lands the counter
    /// counts down to what the controller said that goal still needs.</summary>
    public void CollectItem(ElementData elementData, GoalCount goal)
    {
        var target = FindTarget(goal.GoalId);
        if (target == null) return;
        // Read at launch and applied at landing, so the counter does not move before the picture
        // arrives.
        int remaining = goal.Remaining;
        var layer = _flyLayer ?? (RectTransform)transform;
        string sprite = Global.ItemSprite.GetElementSpriteId(elementData.Id);
        var fly = UiKit.Picture(layer, "CoinCollect", sprite.Length > 0 ? Global.ItemSprite.PATH + sprite : null, new Vector2(110, 110));
        var rt = (RectTransform)fly.transform;
        // FlyStart wins when it is set; otherwise the start is worked out from the item's cell.
        var start = FlyStart?.Invoke(elementData) ?? CellPoint(layer, elementData);
        rt.anchoredPosition = start;
        var end = LocalPointOf(layer, (RectTransform)target.transform);
        // Items of a bigger board are drawn smaller; the flying picture follows the board's scale.
        float scale = Global.BoardConfig.GetScale(_boardSize);
        rt.localScale = new Vector3(0.8f * scale, 0.8f * scale, 1);
        // Length of the main flight in seconds, half as long for ids listed in ALL_COLORS.
        float d = Global.ElementID.ALL_COLORS.Contains(elementData.Id) ? 0.25f : 0.5f;
        // Scatters the pictures a little: a unit value of 0 gives an offset of -15 and 1 gives 15,
        // on both axes.
        var jitter = new Vector2(Utils.OffBoardUnit() * 0.3f - 0.15f, Utils.OffBoardUnit() * 0.3f - 0.15f) * 100f;
        // Two tweens write the same position in turn: this one takes 0.15 seconds to reach start +
        // jitter, and the next waits at least that long for altitudes of zero or more, then leaves
        // from that same point. At altitude 4 with d = 0.5, the flight starts at 0.19 seconds and
        // lands at 0.69.
        Tween.Value(0f, 1f, 0.15f, p => rt.anchoredPosition = start + jitter * p).SetEase(Ease.OutBack).SetTarget(rt);
        rt.TweenScale(Flat(scale), 0.2f * d).SetEase(Ease.OutBack);
        var from = start + jitter;
        Tween.Value(0f, 1f, d, p => rt.anchoredPosition = Vector2.Lerp(from, end, p)).SetEase(Ease.InCubic)
            .SetDelay(0.15f + COIN_FLY_DELAY_PER_ALTITUDE * elementData.Altitude).SetTarget(rt)
            .OnComplete(() =>
            {
                GameObject.Destroy(fly.gameObject);
                // Lowering the target here is what wakes the counter's loop.
                if (remaining != target.TargetCount) target.TargetCount = remaining;
            });
    }

    /// <summary>Where the item left the board: its cell, three levels above its height, seen by the main camera
    /// (a screen-space canvas's world is screen pixels); the middle of the layer when no camera looks at a board.</summary>
    private Vector2 CellPoint(RectTransform layer, ElementData elementData)
    {
        var cam = Camera.main;
        if (cam == null) return Vector2.Zero;
        var world = Dromlet.Level.BoardItem.GetPosition(elementData.Coord, elementData.Altitude + 3, _boardSize);
        var screen = cam.WorldToScreenPoint(world);
        return ToVector2(layer.InverseTransformPoint(new Vector3(screen.X, screen.Y, 0)));
    }

    /// <summary>
    /// The counter and the flying picture have different parents, so the counter's world position
    /// is converted into the layer's space.
    /// </summary>
    private static Vector2 LocalPointOf(RectTransform layer, RectTransform target) =>
        ToVector2(layer.InverseTransformPoint(target.position));

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The counters jump to 1.35 at once, hold for enlargeDuration, then shrink back over
    /// animDuration.
    /// </summary>
    public void EnlargeTaskUIs(float animDuration, float enlargeDuration)
    {
        foreach (var task in _taskUis)
        {
            task.transform.localScale = new Vector3(1.35f, 1.35f, 1);
            task.transform.TweenScale(Flat(1f), animDuration).SetEase(Ease.OutCubic).SetDelay(enlargeDuration);
        }
    }

    /// <summary>
    /// Tests the displayed Count, so a counter showing 3 with a target of 0 is still unfinished.
    /// With no active counter the result is true.
    /// </summary>
    public bool IsAllTasksCompleted() => !_taskUis.Any(t => t.gameObject.activeSelf && t.Count >= 1);

    public void ForceCompleteAllTasks()
    {
        foreach (var t in _taskUis)
            if (t.gameObject.activeSelf && t.Count > 0) t.ForceComplete();
    }
}

public enum StageState { None = 0, Stage1 = 1, Stage2 = 2 }

/// <summary>The two-round indicator: two dots joined by a bar that fills when the second round starts.</summary>
public sealed class StageDisplay : Component
{
    public const float ANIM_DURATION = 0.3f;
    public const Ease ANIM_EASE = Ease.InOutSine;
    public Image? _fillBar, _rightDot, _leftDot;
    /// <summary>
    /// Starts as None, so the switch made by Init takes effect the first time; calling Init again
    /// during Stage1 does nothing.
    /// </summary>
    private StageState _state;

    public StageState State => _state;

    public void Setup() { }

    public void Init() => SwitchState(StageState.Stage1);

    public void SwitchState(StageState newState)
    {
        // When an image is missing the state stays unchanged too, so the same switch can be asked
        // for again later.
        if (newState == _state || _fillBar == null || _rightDot == null || _leftDot == null) return;
        _state = newState;
        switch (newState)
        {
            case StageState.Stage2:
                _leftDot.gameObject.SetActive(true);
                _fillBar.gameObject.SetActive(true);
                // The bar fills first and the dot follows at 0.27 seconds, just before the bar's
                // 0.3 seconds end, so the two read as one movement. Stage1 plays the reverse
                // order.
                Fill(_fillBar, 1f, 0f);
                _rightDot.gameObject.SetActive(true);
                Fill(_rightDot, 1f, 0.27f);
                break;
            case StageState.Stage1:
                _leftDot.gameObject.SetActive(true);
                _rightDot.gameObject.SetActive(true);
                Fill(_rightDot, 0f, 0f);
                _fillBar.gameObject.SetActive(true);
                Fill(_fillBar, 0f, 0.27f);
                break;
            default:
                _fillBar.gameObject.SetActive(false);
                _rightDot.gameObject.SetActive(false);
                _leftDot.gameObject.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// The starting value is read at the call, so the tween continues from the fill shown at that
    /// moment.
    /// </summary>
    private static void Fill(Image img, float to, float delay) =>
        Tween.Value(img.fillAmount, to, ANIM_DURATION, v => img.fillAmount = v).SetEase(ANIM_EASE).SetDelay(delay).SetTarget(img);

    public static StageDisplay Build(Transform parent, Vector2 pos, Vector2? anchor = null)
    {
        var root = UiKit.Node("StageDisplay", parent, new Vector2(200, 40), pos, anchor);
        UiKit.Panel(root, "BarTrack", new Vector2(110, 14), Vector2.Zero, Color.white.WithAlpha(0.25f), 7, shadow: false).raycastTarget = false;
        var bar = UiKit.Picture(root, "Bar", null, new Vector2(110, 14));
        bar.color = Palette.Gold;
        bar.type = ImageType.Filled;
        // Lays a faint track under a golden dot of the same size, so an empty dot still shows its
        // place.
        Image Dot(string name, float x, bool filled)
        {
            UiKit.Panel(root, name + "Track", new Vector2(40, 40), new Vector2(x, 0), Color.white.WithAlpha(0.25f), 20, shadow: false).raycastTarget = false;
            var d = UiKit.Picture(root, name, "Sprites/Dot", new Vector2(40, 40), new Vector2(x, 0));
            d.color = Palette.Gold;
            d.type = ImageType.Filled;
            d.fillMethod = FillMethod.Horizontal;
            d.fillAmount = filled ? 1 : 0;
            return d;
        }
        var left = Dot("LeftDot", -75, true);
        var right = Dot("RightDot", 75, false);
        return root.gameObject.AddComponent(new StageDisplay { _fillBar = bar, _leftDot = left, _rightDot = right });
    }
}
