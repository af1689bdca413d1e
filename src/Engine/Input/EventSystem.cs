using System.Numerics;

namespace Engine;

/// <summary>
/// Turns raw pointer input into handler calls, once per frame in the event phase. A press goes to the
/// <see cref="IPointerDownHandler"/> on the top-most hit object or its nearest ancestor that has one; the top-most hit
/// is the first interface graphic under the pointer (higher canvases first, later siblings over earlier ones), or,
/// when no graphic is hit, the nearest collider seen through <see cref="Camera.main"/>. Moving further than the drag
/// threshold from the press point makes the press a drag (begin drag, then drag on every move, end drag on release);
/// a press that became a drag is never a click. A release calls the up handler and, when no drag started and the
/// pointer is still over the same click handler, the click handler.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private Runtime? _runtime;
    private Action? _backPressed;
    private int _hostCount;

    public FramePhase Phase => FramePhase.Events;

    /// <summary>While false, pointer events and the back key are ignored (presses in progress are dropped).</summary>
    public bool enabled { get; set; } = true;

    /// <summary>How far a press must travel before it becomes a drag, in design pixels (1080 × 1920 canvas units).</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>Seconds between two clicks on one object for them to count as a double click.</summary>
    public float multiClickTime { get; set; } = 0.3f;

    /// <summary>The drag threshold in screen pixels: design pixels times the screen's scale to the design size.</summary>
    public float pixelDragThreshold
    {
        get
        {
            var s = ScreenState.Of(Runtime);
            return dragThreshold * MathF.Min(s.Width / Canvas.DesignSize.X, s.Height / Canvas.DesignSize.Y);
        }
    }

    private Runtime Runtime => _runtime ?? Runtime.Current;

    /// <summary>The current runtime's event system (created on first use).</summary>
    public static EventSystem current => Of(Runtime.Current);

    public static EventSystem Of(Runtime runtime)
    {
        var es = runtime.System<EventSystem>();
        es._runtime ??= runtime;
        return es;
    }

    /// <summary>Raised when the back key (Escape) goes down while the event system is enabled.</summary>
    public static event Action? BackPressed
    {
        add => current._backPressed += value;
        remove => current._backPressed -= value;
    }

    /// <summary>Every pointer event, whatever it hits or whether anything handles it (raised before the handlers).</summary>
    public event Action<PointerEventData>? AnyPointerEvent;

    /// <summary>Whether a press of this pointer is in progress.</summary>
    public bool IsPointerPressed(int pointerId = 0) => _pointers.TryGetValue(pointerId, out var p) && p.pressed;

    internal void HostEnabled() { _hostCount++; enabled = true; }
    internal void HostDisabled() { if (--_hostCount <= 0) { _hostCount = 0; enabled = false; } }

    public void Tick(Runtime runtime)
    {
        _runtime ??= runtime;
        var input = InputState.Of(runtime);
        input.BeginFrame();
        var events = input.FrameEvents;
        if (!enabled)
        {
            CancelPresses();
            return;
        }
        if (events.Count == 0) return;
        var ui = CanvasRegistry.Of(runtime);
        ui.Collect();
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.kind)
            {
                case InputEventKind.PointerDown: Down(e, ui); break;
                case InputEventKind.PointerMove: Move(Pointer(e.pointerId), e.position, ui, raise: true); break;
                case InputEventKind.PointerUp: Up(e, ui); break;
                case InputEventKind.KeyDown when e.key == KeyCode.Escape: Safe(_backPressed); break;
            }
            if (!enabled) { CancelPresses(); return; } // a handler switched input off
        }
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData { pointerId = id };
            _pointers[id] = p;
        }
        return p;
    }

    private void Down(in InputEvent e, CanvasRegistry ui)
    {
        var p = Pointer(e.pointerId);
        if (p.pressed) Release(p, ui); // a lost release: finish the old press first
        p.button = e.button;
        p.position = e.position;
        p.pressPosition = e.position;
        p.delta = Vector2.Zero;
        p.pressTime = Runtime.Clock.UnscaledTime;
        p.dragging = false;
        p.eligibleForClick = true;
        p.pressed = true;
        p.phase = PointerPhase.Down;
        var hit = Raycast(e.position, ui);
        p.pointerCurrentRaycast = hit;
        p.pointerPressRaycast = hit;
        p.rawPointerPress = hit.gameObject;
        p.pointerPress = null;
        p.pointerDrag = null;
        p.ResetUsed();
        Raise(p);
        if (!hit.isValid || !hit.interactable) return;
        var target = hit.gameObject!;
        var downObject = Execute<IPointerDownHandler>(target, p, static (h, d) => h.OnPointerDown(d));
        p.pointerPress = downObject ?? FindHandlerObject<IPointerClickHandler>(target);
        p.pointerDrag = FindDragObject(target);
    }

    /// <summary>The object itself or its nearest ancestor with any enabled drag handler.</summary>
    private static GameObject? FindDragObject(GameObject start)
    {
        for (var t = start.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IBeginDragHandler or IDragHandler or IEndDragHandler && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    private void Move(PointerEventData p, Vector2 position, CanvasRegistry ui, bool raise)
    {
        p.delta = position - p.position;
        p.position = position;
        p.phase = PointerPhase.Move;
        if (p.pressed) p.pointerCurrentRaycast = Raycast(position, ui);
        if (raise) { p.ResetUsed(); Raise(p); }
        if (!p.pressed) return;
        if (!p.dragging && Vector2.Distance(position, p.pressPosition) >= pixelDragThreshold)
        {
            p.dragging = true;
            p.eligibleForClick = false;
            if (p.pointerDrag != null) Execute<IBeginDragHandler>(p.pointerDrag, p, static (h, d) => h.OnBeginDrag(d), searchUp: false);
        }
        if (p.dragging && p.pointerDrag != null && p.delta != Vector2.Zero)
            Execute<IDragHandler>(p.pointerDrag, p, static (h, d) => h.OnDrag(d), searchUp: false);
    }

    private void Up(in InputEvent e, CanvasRegistry ui)
    {
        var p = Pointer(e.pointerId);
        if (!p.pressed)
        {
            p.position = e.position;
            p.phase = PointerPhase.Up;
            p.ResetUsed();
            Raise(p);
            return;
        }
        if (e.position != p.position) Move(p, e.position, ui, raise: false);
        Release(p, ui);
    }

    private void Release(PointerEventData p, CanvasRegistry ui)
    {
        p.phase = PointerPhase.Up;
        p.delta = Vector2.Zero;
        var hit = Raycast(p.position, ui);
        p.pointerCurrentRaycast = hit;
        p.ResetUsed();
        Raise(p);
        var pressed = p.rawPointerPress;
        bool reachable = p.pointerPressRaycast.interactable && pressed != null && !pressed.IsDestroyed;
        if (reachable)
        {
            Execute<IPointerUpHandler>(pressed!, p, static (h, d) => h.OnPointerUp(d));
            var clickObject = FindHandlerObject<IPointerClickHandler>(pressed!);
            if (p.eligibleForClick && clickObject != null && hit.isValid && hit.interactable
                && FindHandlerObject<IPointerClickHandler>(hit.gameObject!) == clickObject)
            {
                float now = Runtime.Clock.UnscaledTime;
                p.clickCount = p.clickCount > 0 && now - p.clickTime <= multiClickTime && p.pointerPress == clickObject ? p.clickCount + 1 : 1;
                p.clickTime = now;
                Execute<IPointerClickHandler>(clickObject, p, static (h, d) => h.OnPointerClick(d), searchUp: false);
            }
        }
        if (p.dragging && p.pointerDrag is { IsDestroyed: false } drag)
            Execute<IEndDragHandler>(drag, p, static (h, d) => h.OnEndDrag(d), searchUp: false);
        p.pressed = false;
        p.dragging = false;
        p.pointerDrag = null;
    }

    /// <summary>Drops every press in progress without calling handlers (input was switched off).</summary>
    private void CancelPresses()
    {
        foreach (var p in _pointers.Values)
        {
            p.pressed = false;
            p.dragging = false;
            p.pointerDrag = null;
            p.pointerPress = null;
        }
    }

    private void Raise(PointerEventData p)
    {
        var handlers = AnyPointerEvent;
        if (handlers == null) return;
        try { handlers(p); }
        catch (Exception ex) { Debug.LogError($"Exception in a pointer listener: {ex}"); }
    }

    private static void Safe(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception ex) { Debug.LogError($"Exception in a back-key listener: {ex}"); }
    }

    /// <summary>What a screen point hits: interface graphics top-most first, else colliders through the main camera.</summary>
    public RaycastResult Raycast(Vector2 screenPoint) => Raycast(screenPoint, PrepareUi());

    private CanvasRegistry PrepareUi()
    {
        var ui = CanvasRegistry.Of(Runtime);
        ui.Collect();
        return ui;
    }

    private RaycastResult Raycast(Vector2 screenPoint, CanvasRegistry ui)
    {
        if (ui.Raycast(screenPoint, out var u))
            return new RaycastResult
            {
                gameObject = u.gameObject,
                graphic = u.graphic,
                worldPosition = new Vector3(screenPoint, 0f),
                worldNormal = -Vector3.UnitZ,
                screenPosition = screenPoint,
                interactable = u.interactable,
            };
        var cam = RenderRegistry.Of(Runtime).MainCamera;
        if (cam != null && PhysicsWorld.Of(Runtime).Raycast(cam.ScreenPointToRay(screenPoint), out var h, cam.farClipPlane, cam.cullingMask & Physics.DefaultRaycastLayers, true))
            return new RaycastResult
            {
                gameObject = h.collider.gameObject,
                collider = h.collider,
                worldPosition = h.point,
                worldNormal = h.normal,
                distance = h.distance,
                screenPosition = screenPoint,
                interactable = true,
            };
        return new RaycastResult { screenPosition = screenPoint };
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component implementing <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandlerObject<T>(GameObject start) where T : class
    {
        for (var t = start.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    /// <summary>Calls every enabled <typeparamref name="T"/> on the handling object; returns that object, or null.</summary>
    private static GameObject? Execute<T>(GameObject start, PointerEventData data, Action<T, PointerEventData> call, bool searchUp = true) where T : class
    {
        var target = searchUp ? FindHandlerObject<T>(start) : start;
        if (target == null || target.IsDestroyed) return null;
        var comps = target.Components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].isActiveAndEnabled) continue;
            any = true;
            try { call(handler, data); }
            catch (Exception ex) { Debug.LogError($"Exception in {comps[i].GetType().Name}.{typeof(T).Name} on '{target.name}': {ex}"); }
        }
        return any ? target : null;
    }
}

/// <summary>Put on an object to make the event system follow it: input is on while the object is active and the
/// component enabled, off otherwise (switching the object off blocks all pointer input).</summary>
public sealed class EventSystemHost : Component
{
    public EventSystem eventSystem => EventSystem.Of(gameObject.Scene.Runtime);

    protected internal override void OnEnable() => eventSystem.HostEnabled();
    protected internal override void OnDisable() => eventSystem.HostDisabled();
}
