using System.Numerics;

namespace Engine;

/// <summary>
/// Presses the interface the way a player's mouse or finger does: raw pointer down and up at a control's place on
/// the screen, fed to the runtime's input and taken by its event system in the frames that follow. Whatever lies
/// on top at that point gets the press, so canvases, canvas groups (alpha, interactable, blocks ray casts), masks
/// and fades all count. <see cref="Tap(Component)"/> fails with a message naming what took the press instead when
/// the control cannot be reached; <see cref="TryTap"/> and <see cref="TapAt"/> press regardless, for tests and
/// tools that want to see what a press at the wrong moment does.
/// </summary>
public sealed class PlayerPress
{
    private readonly Runtime _runtime;
    private readonly Action<float> _frame;
    private readonly List<PressableControl> _controls = new();

    /// <param name="frameSeconds">The length of each frame this driver runs.</param>
    /// <param name="frame">Runs one frame of the given seconds, for a fixture whose frame does more than
    /// <see cref="Runtime.Step"/> (a service clock, posted actions); the runtime's own step by default.</param>
    public PlayerPress(Runtime runtime, float frameSeconds = 1f / 60f, Action<float>? frame = null)
    {
        if (frameSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "a frame must last some time");
        _runtime = runtime;
        _frame = frame ?? runtime.Step;
        FrameSeconds = frameSeconds;
    }

    public float FrameSeconds { get; }
    public Runtime Runtime => _runtime;

    /// <summary>Frames between the press and the release of a tap (a quick mouse click holds two or three).</summary>
    public int HoldFrames { get; set; } = 2;

    private InputState Input => InputState.Of(_runtime);
    private EventSystem Events => EventSystem.Of(_runtime);

    /// <summary>The centre of a control's rectangle in screen pixels (origin bottom-left), where a player aims.</summary>
    public static Vector2 PointOf(Component control)
    {
        if (control.transform is not RectTransform rt)
            throw new ArgumentException($"'{control.gameObject.name}' is not an interface control (it has no RectTransform).", nameof(control));
        var c = rt.TransformPoint(new Vector3(rt.rect.center, 0f));
        return new Vector2(c.X, c.Y);
    }

    /// <summary>What a press at a screen point would hit now.</summary>
    public RaycastResult HitAt(Vector2 point) => Events.Raycast(point);

    /// <summary>Null when a press at the control's centre reaches it now; otherwise why not, in words.</summary>
    public string? WhyNotReached(Component control)
    {
        var go = control.gameObject;
        if (control.IsDestroyed || go.IsDestroyed) return $"'{go.name}' is destroyed";
        if (!go.activeInHierarchy) return $"'{go.name}' is not shown (it or a parent is inactive)";
        if (!Events.enabled) return "input is switched off (the event system is disabled)";
        var point = PointOf(control);
        var hit = HitAt(point);
        if (!hit.isValid) return $"nothing at ({point.X:0}, {point.Y:0}) takes a press: '{go.name}' does not block ray casts there";
        var taker = PressTaker(hit.gameObject!);
        if (taker != go)
            return $"the press at ({point.X:0}, {point.Y:0}) lands on '{Path(hit.gameObject!)}'"
                + (taker == null ? ", which takes no press" : $", which hands it to '{Path(taker)}'");
        if (!hit.interactable) return $"'{go.name}' is under a canvas group that is not interactable (a fade or a locked screen)";
        return null;
    }

    public bool Reaches(Component control) => WhyNotReached(control) == null;

    /// <summary>A tap at the control's centre; fails with what is in the way when the control cannot be reached.</summary>
    public void Tap(Component control)
    {
        var why = WhyNotReached(control);
        if (why != null) throw new PressMissedException($"A tap on '{control.gameObject.name}' would not reach it: {why}.");
        TapAt(PointOf(control));
    }

    /// <summary>Taps where the control is, reachable or not; returns whether the press could reach it.</summary>
    public bool TryTap(Component control)
    {
        bool reached = Reaches(control);
        if (control.gameObject.activeInHierarchy && !control.IsDestroyed) TapAt(PointOf(control));
        return reached;
    }

    /// <summary>Pointer down at a screen point, <see cref="HoldFrames"/> frames, pointer up, and the frame that takes it.</summary>
    public void TapAt(Vector2 point)
    {
        Down(point);
        Step(Math.Max(1, HoldFrames));
        Up(point);
        Step(1);
    }

    /// <summary>Two taps on one control. A gap of zero puts both presses and releases in one frame, as a fast
    /// double tap reaches a slow frame; otherwise the second press comes <paramref name="gapSeconds"/> after the first.</summary>
    public void DoubleTap(Component control, float gapSeconds) => DoubleTapAt(PointOf(control), gapSeconds);

    public void DoubleTapAt(Vector2 point, float gapSeconds)
    {
        if (gapSeconds <= 0f)
        {
            Down(point); Up(point); Down(point); Up(point);
            Step(1);
            return;
        }
        int gapFrames = Math.Max(1, (int)MathF.Round(gapSeconds / FrameSeconds));
        int hold = Math.Clamp(HoldFrames, 1, Math.Max(1, gapFrames - 1));
        Down(point);
        Step(hold);
        Up(point);
        Step(Math.Max(1, gapFrames - hold));
        Down(point);
        Step(hold);
        Up(point);
        Step(1);
    }

    /// <summary>A drag from one screen point to another over <paramref name="seconds"/>, moving every frame.</summary>
    public void Swipe(Vector2 from, Vector2 to, float seconds = 0.12f)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / FrameSeconds));
        Down(from);
        Step(1);
        for (int i = 1; i <= frames; i++)
        {
            Input.Feed(new InputEvent(InputEventKind.PointerMove, Vector2.Lerp(from, to, i / (float)frames), 0, PointerButton.Left, KeyCode.None));
            Step(1);
        }
        Up(to);
        Step(1);
    }

    /// <summary>A key pressed for one frame and released.</summary>
    public void Key(KeyCode key)
    {
        Input.Feed(new InputEvent(InputEventKind.KeyDown, default, 0, PointerButton.Left, key));
        Step(1);
        Input.Feed(new InputEvent(InputEventKind.KeyUp, default, 0, PointerButton.Left, key));
        Step(1);
    }

    public void Down(Vector2 point) => Input.Feed(new InputEvent(InputEventKind.PointerDown, point, 0, PointerButton.Left, KeyCode.None));
    public void Up(Vector2 point) => Input.Feed(new InputEvent(InputEventKind.PointerUp, point, 0, PointerButton.Left, KeyCode.None));

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) _frame(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> have passed.</summary>
    public void Wait(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f)));

    /// <summary>
    /// Every control a player can press now: an interface object that takes a press (a click or down handler) whose
    /// graphic is drawn, interactable, and top-most at its centre. The list is rebuilt on each call.
    /// </summary>
    public IReadOnlyList<PressableControl> PressableControls()
    {
        _controls.Clear();
        if (!Events.enabled) return _controls;
        var ui = CanvasRegistry.Of(_runtime);
        ui.Collect();
        var items = ui.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!item.visible || !item.interactable || !item.blocksRaycasts || !item.graphic.raycastTarget || item.alpha <= 0.01f) continue;
            var taker = PressTaker(item.graphic.gameObject);
            if (taker == null || Contains(taker)) continue;
            var point = PointOf(item.graphic);
            if (item.clipped && !item.clipRect.Contains(point)) continue;
            var hit = HitAt(point);
            if (hit.isValid && hit.interactable && PressTaker(hit.gameObject!) == taker) _controls.Add(new PressableControl(taker, point));
        }
        return _controls;
    }

    private bool Contains(GameObject go)
    {
        foreach (var c in _controls) if (c.gameObject == go) return true;
        return false;
    }

    /// <summary>The object whose handler a press on <paramref name="hit"/> goes to: the nearest click handler, else
    /// the nearest down handler, as the event system picks them.</summary>
    private static GameObject? PressTaker(GameObject hit) =>
        EventSystem.FindHandlerObject<IPointerClickHandler>(hit) ?? EventSystem.FindHandlerObject<IPointerDownHandler>(hit);

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null && names.Count < 4; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}

/// <summary>A control on screen that a press at <see cref="point"/> reaches.</summary>
public readonly record struct PressableControl(GameObject gameObject, Vector2 point);

/// <summary>A tap meant for a control would land elsewhere or on nothing.</summary>
public sealed class PressMissedException(string message) : Exception(message);
