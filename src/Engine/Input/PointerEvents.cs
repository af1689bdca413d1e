using System.Numerics;

namespace Engine;

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>What a pointer ray cast hit: an interface graphic, or a collider seen through the main camera.</summary>
public readonly struct RaycastResult
{
    public GameObject? gameObject { get; init; }
    /// <summary>Set when an interface graphic was hit.</summary>
    public Graphic? graphic { get; init; }
    /// <summary>Set when a 3D collider was hit.</summary>
    public Collider? collider { get; init; }
    /// <summary>The hit point in world space (for interface graphics: the screen point, z = 0).</summary>
    public Vector3 worldPosition { get; init; }
    public Vector3 worldNormal { get; init; }
    /// <summary>Distance from the camera for 3D hits, 0 for the interface.</summary>
    public float distance { get; init; }
    public Vector2 screenPosition { get; init; }
    /// <summary>False when the hit lies under a canvas group that is not interactable: the press is swallowed.</summary>
    public bool interactable { get; init; }

    public bool isValid => gameObject != null;
    public bool isUI => graphic != null;

    public override string ToString() => isValid ? $"Hit({gameObject!.name}{(isUI ? ", ui" : ", 3d")})" : "Hit(none)";
}

public enum PointerPhase { Down, Move, Up }

/// <summary>The state of one pointer, passed to every handler. The same object is reused for the pointer's whole life.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    public PointerButton button { get; internal set; }
    /// <summary>Current position in screen pixels (origin bottom-left).</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Unscaled time of the last click, and how many clicks came in quick succession on the same object.</summary>
    public float clickTime { get; internal set; }
    public int clickCount { get; internal set; }
    public float pressTime { get; internal set; }
    public RaycastResult pointerCurrentRaycast { get; internal set; }
    public RaycastResult pointerPressRaycast { get; internal set; }
    /// <summary>The object that took the press (its down handler, or failing that its click handler).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object hit by the press, whether or not anything handled it.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    /// <summary>The object that receives the drag events of this press.</summary>
    public GameObject? pointerDrag { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    public bool pressed { get; internal set; }
    /// <summary>Which raw event this is (for listeners of every pointer event).</summary>
    public PointerPhase phase { get; internal set; }
    /// <summary>A handler may mark the event used; the event system itself does not look at it.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;
    internal void ResetUsed() => used = false;

    /// <summary>Where the pointer is on the plane z = 0 of the main camera's world, or null when there is no main camera.</summary>
    public Vector3? WorldPointOnPlane(float planeZ = 0f)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(position);
        if (MathF.Abs(ray.direction.Z) < 1e-6f) return null;
        float t = (planeZ - ray.origin.Z) / ray.direction.Z;
        return t < 0 ? null : ray.GetPoint(t);
    }

    public override string ToString() => $"Pointer {pointerId} at {position} (press {pressPosition}, dragging {dragging})";
}
