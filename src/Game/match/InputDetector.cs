using System.Numerics;
using Engine;

namespace Dromlet.Miscellaneous;

/// <summary>
/// A transparent full-screen surface that receives the screen's pointer events and forwards them while it is
/// interactive (the game controller switches it off while paused). Positions are screen pixels, origin bottom-left.
/// One per game: the first registers itself and survives scene changes; a second is destroyed.
/// </summary>
public sealed partial class InputDetector : Component
{
    public static InputDetector? Instance { get; private set; }

    public event Action<Vector2>? onDragEnd;
    public event Action<Vector2>? onDrag;
    public event Action<Vector2>? onDragBegin;
    public event Action<Vector2>? onPointerUp;
    public event Action<Vector2>? onPointerDown;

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

    partial void CoverScreen();

    internal void RaiseDragBegin(Vector2 position) { if (IsInteractive) onDragBegin?.Invoke(position); }
    internal void RaiseDrag(Vector2 position) { if (IsInteractive) onDrag?.Invoke(position); }
    internal void RaiseDragEnd(Vector2 position) { if (IsInteractive) onDragEnd?.Invoke(position); }
    internal void RaisePointerDown(Vector2 position) { if (IsInteractive) onPointerDown?.Invoke(position); }
    internal void RaisePointerUp(Vector2 position) { if (IsInteractive) onPointerUp?.Invoke(position); }
}
