using System.Numerics;

namespace Engine;

public enum RenderMode
{
    /// <summary>Drawn over the scene in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Laid out like an overlay canvas (screen pixels) and drawn after the 3D scene; <see cref="Canvas.worldCamera"/> is kept for callers that ask.</summary>
    ScreenSpaceCamera,
    /// <summary>Placed by its own transform; not drawn by the interface pass.</summary>
    WorldSpace,
}

/// <summary>How a screen-space canvas turns design units into pixels.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend (logarithmically) between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight,
    /// <summary>The whole design size stays visible: scale = the smaller of the width and height ratios.</summary>
    Expand,
    /// <summary>The design size fills the screen: scale = the larger ratio (parts may be cut off).</summary>
    Shrink,
    /// <summary>Use <see cref="Canvas.scaleFactor"/> as set.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of an interface tree. A screen-space root canvas sizes its rect transform to the screen divided by its
/// scale factor, so its units are design pixels (1080 × 1920 by default) however big the window is, and its world
/// space is screen pixels. Canvases draw in order of sorting layer, then <see cref="sortingOrder"/>; a nested canvas
/// with <see cref="overrideSorting"/> sorts on its own, otherwise it is part of its parent canvas.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DesignSize = new(1080f, 1920f);

    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private Vector2 _referenceResolution = DesignSize;
    private ScreenMatchMode _matchMode = ScreenMatchMode.Expand;
    private float _match;
    private float _constantScale = 1f;
    private string _sortingLayerName = SortingLayers.Default;
    internal int Serial;
    internal bool Registered;

    public RenderMode renderMode { get => _renderMode; set { _renderMode = value; ApplyScaler(); } }
    public Camera? worldCamera { get; set; }
    public float planeDistance { get; set; } = 100f;
    public int sortingOrder { get; set; }
    public bool overrideSorting { get; set; }

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            sortingLayerValue = RenderRegistry.Of(gameObject.Scene.Runtime).SortingLayers.ValueOf(value);
            _sortingLayerName = value;
        }
    }

    public int sortingLayerValue { get; private set; }

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(referenceResolution), value, "The design size must be positive.");
            _referenceResolution = value;
            ApplyScaler();
        }
    }

    public ScreenMatchMode screenMatchMode { get => _matchMode; set { _matchMode = value; ApplyScaler(); } }
    public float matchWidthOrHeight { get => _match; set { _match = Mathf.Clamp01(value); ApplyScaler(); } }

    /// <summary>Screen pixels per canvas unit. Settable only in <see cref="ScreenMatchMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor
    {
        get => ComputeScale(ScreenState.Of(gameObject.Scene.Runtime));
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(scaleFactor), value, "The scale factor must be positive.");
            _constantScale = value;
            _matchMode = ScreenMatchMode.ConstantPixelSize;
            ApplyScaler();
        }
    }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas on '{gameObject.name}' needs a RectTransform: create the object with GameObject.CreateWith<RectTransform>.");

    /// <summary>No enabled canvas above it.</summary>
    public bool isRootCanvas => ParentCanvas == null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    internal Canvas? ParentCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return c;
            }
            return null;
        }
    }

    private CanvasRegistry Registry => CanvasRegistry.Of(gameObject.Scene.Runtime);

    protected internal override void OnEnable()
    {
        Registry.Add(this);
        ApplyScaler();
    }

    protected internal override void OnDisable() => Registry.Remove(this);

    internal float ComputeScale(ScreenState screen)
    {
        float w = screen.Width / _referenceResolution.X, h = screen.Height / _referenceResolution.Y;
        return _matchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            ScreenMatchMode.ConstantPixelSize => _constantScale,
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(w), MathF.Log2(h), _match)),
        };
    }

    /// <summary>Fits a screen-space root canvas to the screen: size = screen / scale, centred, scaled by the scale factor.
    /// Only writes what changed, so calling it every frame costs nothing.</summary>
    public void ApplyScaler()
    {
        if (gameObject == null || IsDestroyed || _renderMode == RenderMode.WorldSpace || !isRootCanvas) return;
        if (transform is not RectTransform rt) return;
        var screen = ScreenState.Of(gameObject.Scene.Runtime);
        float scale = ComputeScale(screen);
        var size = new Vector2(screen.Width / scale, screen.Height / scale);
        var centre = new Vector2(screen.Width / 2f, screen.Height / 2f);
        if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        if (rt.anchoredPosition != centre) rt.anchoredPosition = centre;
        if (rt.localScale != new Vector3(scale, scale, 1f)) rt.localScale = new Vector3(scale, scale, 1f);
        if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
    }
}

/// <summary>Fades and gates a whole subtree: alphas multiply down nested groups; a subtree that is not interactable
/// swallows pointer events (its graphics are still hit, nothing reacts); one that does not block ray casts is
/// transparent to them. <see cref="ignoreParentGroups"/> starts afresh from this group.</summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    public float Alpha { get => alpha; set => alpha = value; }
}

/// <summary>Put beside a <see cref="Canvas"/>: while it is switched off, pointer ray casts pass through that
/// canvas's graphics to whatever lies under them (it still draws). A canvas without one takes ray casts. A nested
/// canvas that sorts on its own answers to its own ray caster, not its parent's.</summary>
public sealed class GraphicRaycaster : Component
{
}

/// <summary>Clips the drawing and the ray casts of its children to its rect (the screen box around it).</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the graphic on the mask's own object is drawn (it clips either way).</summary>
    public bool showMaskGraphic { get; set; } = true;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"Mask on '{gameObject.name}' needs a RectTransform.");
}
