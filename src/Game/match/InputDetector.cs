using System.Numerics;
using Engine;

namespace Dromlet.Miscellaneous;

/// <summary>
/// A transparent full-screen surface that receives the screen's pointer events and forwards them while it is
/// interactive (the game controller switches it off while paused). Positions are screen pixels, origin bottom-left.
/// One per game: the first registers itself and survives scene changes; a second is destroyed.
/// </summary>
public sealed class InputDetector : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The surface lies under every screen, so buttons and popups take their presses first.</summary>
    public const int SURFACE_SORTING_ORDER = -1000;

    public static InputDetector? Instance { get; private set; }

    public event Action<Vector2>? onDragEnd;
    public event Action<Vector2>? onDrag;
    public event Action<Vector2>? onDragBegin;
    public event Action<Vector2>? onPointerUp;
    public event Action<Vector2>? onPointerDown;
    public event Action<PointerEventData>? onPointerClicked;

    /// <summary>While false every pointer event is swallowed.</summary>
    public bool IsInteractive { get; set; } = true;

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } other && other != this && other.gameObject.Scene.Runtime == gameObject.Scene.Runtime)
        {
            Debug.LogError($"[InputDetector] '{name}' is a second input detector and was destroyed; '{other.name}' stays.");
            GameObject.Destroy(gameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Covers the whole screen, activates, forgets the drag subscribers and becomes interactive.</summary>
    public void Init()
    {
        CoverScreen();
        gameObject.SetActive(true);
        onDragEnd = null;
        onDrag = null;
        onDragBegin = null;
        IsInteractive = true;
    }

    /// <summary>The transparent surface that takes the pointer: a canvas of its own with one empty graphic
    /// stretched over the whole screen (the canvas follows the screen's size).</summary>
    public RectTransform? Surface { get; private set; }

    private void CoverScreen()
    {
        if (Surface == null || Surface.IsDestroyed)
        {
            var go = GameObject.CreateWith<RectTransform>("InputSurface", transform);
            var canvas = go.AddComponent<Canvas>();
            canvas.sortingOrder = SURFACE_SORTING_ORDER;
            Surface = (RectTransform)go.transform;
            var catcher = GameObject.CreateWith<RectTransform>("Catcher", Surface);
            ((RectTransform)catcher.transform).Stretch();
            catcher.AddComponent<EmptyGraphic>();
            canvas.ApplyScaler();
        }
        Surface.gameObject.SetActive(true);
        EventSystem.Of(gameObject.Scene.Runtime); // pointer events need the runtime's event system running
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => RaisePointerDown(e.position);
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => RaisePointerUp(e.position);
    void IPointerClickHandler.OnPointerClick(PointerEventData e) => RaiseClick(e);
    void IBeginDragHandler.OnBeginDrag(PointerEventData e) => RaiseDragBegin(e.position);
    void IDragHandler.OnDrag(PointerEventData e) => RaiseDrag(e.position);
    void IEndDragHandler.OnEndDrag(PointerEventData e) => RaiseDragEnd(e.position);

    internal void RaiseClick(PointerEventData e) { if (IsInteractive) onPointerClicked?.Invoke(e); }
    internal void RaiseDragBegin(Vector2 position) { if (IsInteractive) onDragBegin?.Invoke(position); }
    internal void RaiseDrag(Vector2 position) { if (IsInteractive) onDrag?.Invoke(position); }
    internal void RaiseDragEnd(Vector2 position) { if (IsInteractive) onDragEnd?.Invoke(position); }
    internal void RaisePointerDown(Vector2 position) { if (IsInteractive) onPointerDown?.Invoke(position); }
    internal void RaisePointerUp(Vector2 position) { if (IsInteractive) onPointerUp?.Invoke(position); }
}
