using System.Numerics;

namespace Engine;

/// <summary>One graphic as the interface pass sees it: where it sorts, how opaque it really is, where it is clipped,
/// and whether pointer events may reach it.</summary>
public readonly struct UIDrawItem
{
    public readonly Graphic graphic;
    /// <summary>The canvas it is sorted with (its root canvas, or a nested canvas that overrides sorting).</summary>
    public readonly Canvas canvas;
    /// <summary>The graphic's colour with its alpha multiplied by every canvas group above it.</summary>
    public readonly Color color;
    /// <summary>The product of the canvas groups' alphas alone, for parts drawn in colours of their own (outlines, shadows).</summary>
    public readonly float groupAlpha;
    /// <summary>Screen rectangle it is clipped to (meaningful when <see cref="clipped"/>).</summary>
    public readonly Rect clipRect;
    public readonly bool clipped;
    /// <summary>False for a graphic that draws nothing or a mask that hides its own graphic.</summary>
    public readonly bool visible;
    public readonly bool interactable;
    public readonly bool blocksRaycasts;

    internal UIDrawItem(Graphic graphic, Canvas canvas, in GroupState state, Rect clip, bool clipped, bool visible)
    {
        this.graphic = graphic;
        this.canvas = canvas;
        var c = graphic.color;
        color = c with { a = c.a * state.Alpha };
        groupAlpha = state.Alpha;
        clipRect = clip;
        this.clipped = clipped;
        this.visible = visible;
        interactable = state.Interactable;
        blocksRaycasts = state.BlocksRaycasts;
    }

    public float alpha => color.a;
}

/// <summary>A graphic hit by an interface ray cast.</summary>
public readonly record struct UIRaycastResult(Graphic graphic, Canvas canvas, bool interactable, int depth)
{
    public GameObject gameObject => graphic.gameObject;
}

internal readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState Open = new(1f, true, true);

    public GroupState With(CanvasGroup g)
    {
        var start = g.ignoreParentGroups ? Open : this;
        return new GroupState(start.Alpha * g.alpha, start.Interactable && g.interactable, start.BlocksRaycasts && g.blocksRaycasts);
    }
}

/// <summary>
/// The enabled canvases of one runtime. <see cref="Collect"/> lists every graphic in drawing order: canvases by
/// sorting layer, sorting order, then the order they were enabled; within a canvas, hierarchy order. Ray casts walk
/// the same list from the top. Nothing is allocated once the lists have grown to the interface's size.
/// </summary>
public sealed class CanvasRegistry
{
    private readonly List<Canvas> _canvases = new(8);
    private Canvas[] _units = new Canvas[8];
    private int _unitCount;
    private UIDrawItem[] _items = new UIDrawItem[256];
    private int _itemCount;
    private int _nextSerial;

    private static readonly Comparison<Canvas> UnitOrder = (a, b) =>
    {
        int c = a.sortingLayerValue.CompareTo(b.sortingLayerValue);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    };

    private CanvasRegistry(Runtime runtime)
    {
        ScreenState.Of(runtime).SizeChanged += ApplyScalers;
    }

    public static CanvasRegistry Of(Runtime runtime) => runtime.Service(static r => new CanvasRegistry(r));
    public static CanvasRegistry Current => Of(Runtime.Current);

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The graphics of the last <see cref="Collect"/>, bottom-most first.</summary>
    public ReadOnlySpan<UIDrawItem> Items => _items.AsSpan(0, _itemCount);

    internal void Add(Canvas c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Serial = _nextSerial++;
        _canvases.Add(c);
    }

    internal void Remove(Canvas c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _canvases.Remove(c);
    }

    private void ApplyScalers()
    {
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].ApplyScaler();
    }

    /// <summary>Rebuilds <see cref="Items"/> from the live hierarchy.</summary>
    public void Collect()
    {
        _unitCount = 0;
        _itemCount = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled) continue;
            bool root = c.isRootCanvas;
            if (root) { if (c.renderMode == RenderMode.WorldSpace) continue; c.ApplyScaler(); }
            else if (!c.overrideSorting || c.rootCanvas.renderMode == RenderMode.WorldSpace) continue;
            if (_unitCount == _units.Length) Array.Resize(ref _units, _units.Length * 2);
            _units[_unitCount++] = c;
        }
        _units.AsSpan(0, _unitCount).Sort(UnitOrder);
        for (int u = 0; u < _unitCount; u++)
        {
            var unit = _units[u];
            Inherited(unit.transform, out var state, out var clip, out bool clipped);
            Walk(unit.transform, unit, state, clip, clipped, isUnitRoot: true);
        }
    }

    /// <summary>Canvas groups and masks above a sorting unit still apply to it.</summary>
    private static void Inherited(Transform unitRoot, out GroupState state, out Rect clip, out bool clipped)
    {
        state = GroupState.Open;
        clip = default;
        clipped = false;
        // Walk up collecting groups; a group that ignores its parents ends the walk for groups.
        bool groupsDone = false;
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var t = unitRoot.parent; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (!groupsDone && comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    alpha *= g.alpha;
                    interactable &= g.interactable;
                    blocks &= g.blocksRaycasts;
                    if (g.ignoreParentGroups) groupsDone = true;
                }
                else if (comps[i] is Mask m && m.isActiveAndEnabled && t is RectTransform rt)
                {
                    clip = clipped ? clip.Intersect(rt.worldRect) : rt.worldRect;
                    clipped = true;
                }
            }
        }
        state = new GroupState(alpha, interactable, blocks);
    }

    private void Walk(Transform t, Canvas unit, GroupState state, Rect clip, bool clipped, bool isUnitRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        Graphic? graphic = null;
        Mask? mask = null;
        bool canvasHere = false, raycasterOff = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when !c.enabled:
                    return; // a switched-off canvas shows nothing of its tree
                case Canvas c when !isUnitRoot && c.overrideSorting:
                    return; // drawn as its own unit
                case Canvas:
                    canvasHere = true;
                    break;
                case GraphicRaycaster r:
                    raycasterOff |= !r.enabled;
                    break;
                case CanvasGroup g when g.enabled:
                    state = state.With(g);
                    break;
                case Graphic gr when graphic == null && gr.enabled && !gr.IsDestroyed:
                    graphic = gr;
                    break;
                case Mask m when m.enabled && !m.IsDestroyed:
                    mask = m;
                    break;
            }
        }
        if (canvasHere && raycasterOff) state = state with { BlocksRaycasts = false };
        if (graphic != null)
        {
            bool visible = graphic.isDrawn && (mask == null || mask.showMaskGraphic);
            if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_itemCount++] = new UIDrawItem(graphic, unit, state, clip, clipped, visible);
        }
        if (mask != null && t is RectTransform rt)
        {
            var r = rt.worldRect;
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], unit, state, clip, clipped, false);
    }

    /// <summary>The top-most graphic under a screen point that takes ray casts, from the last <see cref="Collect"/>.</summary>
    public bool Raycast(Vector2 screenPoint, out UIRaycastResult result)
    {
        for (int i = _itemCount - 1; i >= 0; i--)
        {
            ref readonly var item = ref _items[i];
            if (!Hits(item, screenPoint)) continue;
            result = new UIRaycastResult(item.graphic, item.canvas, item.interactable, i);
            return true;
        }
        result = default;
        return false;
    }

    /// <summary>Every graphic under a screen point that takes ray casts, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UIRaycastResult> results)
    {
        results.Clear();
        for (int i = _itemCount - 1; i >= 0; i--)
        {
            ref readonly var item = ref _items[i];
            if (Hits(item, screenPoint)) results.Add(new UIRaycastResult(item.graphic, item.canvas, item.interactable, i));
        }
    }

    private static bool Hits(in UIDrawItem item, Vector2 p) =>
        item.blocksRaycasts && item.graphic.raycastTarget && !item.graphic.IsDestroyed
        && (!item.clipped || item.clipRect.Contains(p)) && item.graphic.Raycast(p);
}
