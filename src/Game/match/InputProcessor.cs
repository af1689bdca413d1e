using System.Numerics;
using Engine;
using static Dromlet.Miscellaneous.Global;

namespace Dromlet.Miscellaneous;

/// <summary>
/// Turns the detector's drags into swipes and its clicks into touches, and the arrow keys and W A S D into the
/// same swipes. A tutorial can force a fixed sequence of swipes; two gates switch swipes and touches off.
/// </summary>
public sealed class InputProcessor : Component
{
    public static InputProcessor? Instance { get; private set; }

    public event Action<SwipeDirection>? onSwipe;
    public event Action<Vector2>? onTouch;
    /// <summary>A swipe the forced queue dropped, with the swipe it expects instead, so guidance can show it.</summary>
    public event Action<SwipeDirection>? SwipeRejected;
    /// <summary>A swipe made while swiping is off (a box that waits for a tap, say), so the guidance can take it as
    /// the player's answer instead of dropping it without feedback.</summary>
    public event Action? SwipeWhileSwipingOff;

    private InputDetector? _draggableImage;
    private Vector2 _startDragPos;
    private Queue<SwipeDirection>? _forcedSwipes;
    private float _dragBeginTime;
    private (Vector2 from, float at)? _gatedDragStart;
    internal bool _isTouchingEnabled = true;
    internal bool _isSwipingEnabled = true;

    /// <summary>The game clock (seconds); tests put in their own.</summary>
    internal Func<float> Now { get; set; } = () => Time.time;

    /// <summary>The swipes a tutorial still expects, head first (empty when free).</summary>
    public IReadOnlyCollection<SwipeDirection> ForcedSwipes => (IReadOnlyCollection<SwipeDirection>?)_forcedSwipes ?? Array.Empty<SwipeDirection>();
    public bool IsSwipingEnabled => _isSwipingEnabled;
    public bool IsTouchingEnabled => _isTouchingEnabled;

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } other && other != this && other.gameObject.Scene.Runtime == gameObject.Scene.Runtime)
        {
            Debug.LogError($"[InputProcessor] '{name}' is a second input processor and was destroyed; '{other.name}' stays.");
            GameObject.Destroy(gameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        Unbind();
    }

    /// <summary>Listens to <paramref name="draggable"/> (and stops listening to the detector it had before).</summary>
    public void Init(InputDetector draggable)
    {
        Unbind();
        _draggableImage = draggable;
        draggable.onDragBegin += OnBeginDrag;
        draggable.onDrag += OnDrag;
        draggable.onDragEnd += OnEndDrag;
        draggable.onPointerUp += OnPointerUp;
        draggable.onPointerDown += OnPointerDown;
        draggable.onPointerClicked += OnPointerClicked;
    }

    private void Unbind()
    {
        if (_draggableImage == null) return;
        _draggableImage.onDragBegin -= OnBeginDrag;
        _draggableImage.onDrag -= OnDrag;
        _draggableImage.onDragEnd -= OnEndDrag;
        _draggableImage.onPointerUp -= OnPointerUp;
        _draggableImage.onPointerDown -= OnPointerDown;
        _draggableImage.onPointerClicked -= OnPointerClicked;
        _draggableImage = null;
    }

    /// <summary>Replaces the forced queue: only these swipes, in this order, are raised until it is empty.</summary>
    public void SetForcedSwipes(IEnumerable<SwipeDirection> swipes) => _forcedSwipes = new Queue<SwipeDirection>(swipes);

    /// <summary>Makes <paramref name="handler"/> the only listener of swipes (earlier listeners are dropped).</summary>
    public void SetSwipeHandler(Action<SwipeDirection> handler) => onSwipe = handler;
    /// <summary>Makes <paramref name="handler"/> the only listener of touches.</summary>
    public void SetTouchHandler(Action<Vector2> handler) => onTouch = handler;

    public void SetEnableTouching(bool enabled) => _isTouchingEnabled = enabled;
    public void SetEnabledSwiping(bool enabled) => _isSwipingEnabled = enabled;

    public static SwipeDirection GetSwipeDirection(Vector2 dragVector, float requiredStrength) =>
        SwipeClassifier.Classify(dragVector, requiredStrength);

    private void OnBeginDrag(Vector2 screenPos)
    {
        if (!_isSwipingEnabled)
        {
            _gatedDragStart = (screenPos, Now()); // watched only to tell a swipe against the gate
            return;
        }
        _startDragPos = screenPos;
        _dragBeginTime = Now();
    }

    private void OnEndDrag(Vector2 screenPos)
    {
        if (!_isSwipingEnabled)
        {
            if (_gatedDragStart is var (from, at) && IsSwipe(from, at, screenPos)) SwipeWhileSwipingOff?.Invoke();
            _gatedDragStart = null;
            return;
        }
        _gatedDragStart = null;
        var direction = SwipeClassifier.ClassifyDrag(_startDragPos, screenPos);
        if (direction == SwipeDirection.None) return;
        if (!SwipeClassifier.IsQuickEnough(Now() - _dragBeginTime)) return;
        Submit(direction);
    }

    private bool IsSwipe(Vector2 from, float at, Vector2 to) =>
        SwipeClassifier.ClassifyDrag(from, to) != SwipeDirection.None && SwipeClassifier.IsQuickEnough(Now() - at);

    private void OnDrag(Vector2 screenPos) { }
    private void OnPointerDown(Vector2 screenPos) { }
    private void OnPointerUp(Vector2 screenPos) { }

    /// <summary>A press that became a drag is no click, so a swipe never touches.</summary>
    private void OnPointerClicked(PointerEventData e)
    {
        if (_isTouchingEnabled) onTouch?.Invoke(e.position);
    }

    /// <summary>The desktop's keys that swipe: arrow keys and W A S D.</summary>
    public static readonly (KeyCode Key, SwipeDirection Direction)[] SwipeKeys =
    [
        (KeyCode.RightArrow, SwipeDirection.Right), (KeyCode.LeftArrow, SwipeDirection.Left),
        (KeyCode.UpArrow, SwipeDirection.Up), (KeyCode.DownArrow, SwipeDirection.Down),
        (KeyCode.D, SwipeDirection.Right), (KeyCode.A, SwipeDirection.Left),
        (KeyCode.W, SwipeDirection.Up), (KeyCode.S, SwipeDirection.Down),
    ];

    protected override void Update()
    {
        var input = InputState.Of(gameObject.Scene.Runtime);
        foreach (var (key, direction) in SwipeKeys)
            if (input.GetKeyDown(key)) SwipeByKey(direction);
    }

    /// <summary>A key press is a swipe with no duration: the swiping gate, the pause and the forced queue still apply.</summary>
    internal void SwipeByKey(SwipeDirection direction)
    {
        if (direction == SwipeDirection.None) return;
        if (_draggableImage is not { IsInteractive: true } detector || !detector.isActiveAndEnabled) return;
        if (!_isSwipingEnabled) { SwipeWhileSwipingOff?.Invoke(); return; }
        Submit(direction);
    }

    /// <summary>The forced queue accepts only its head; an empty or absent queue accepts every direction.</summary>
    private void Submit(SwipeDirection direction)
    {
        if (_forcedSwipes is { Count: > 0 })
        {
            if (_forcedSwipes.Peek() != direction)
            {
                SwipeRejected?.Invoke(_forcedSwipes.Peek());
                return;
            }
            _forcedSwipes.Dequeue();
        }
        onSwipe?.Invoke(direction);
    }
}
