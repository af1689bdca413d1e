using System.Numerics;

namespace Engine;

/// <summary>
/// The transform of an interface element: a rectangle placed inside its parent's rectangle by anchors (fractions of
/// the parent rect, 0..1), a pivot (fraction of its own rect), an anchored position (pivot relative to the anchor
/// point, in the parent's units) and a size delta (size minus the anchored span). With both anchors equal the size
/// delta is the size; with anchors 0 and 1 the element stretches and the offsets are its insets. When the parent
/// rect changes, the anchored values stay and the local position follows.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Rect _rect;

    public enum Axis { Horizontal, Vertical }

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, localPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            SetLayoutPosition(RawLocalPosition with { Z = value.Z });
            Changed();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in this transform's own space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            if (WorldDirty) SyncLayout();
            return _rect;
        }
    }

    /// <summary>Fills the parent: anchors 0 and 1 with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // The pivot sits between the two insets, weighted by where it is.
        _anchoredPosition = new Vector2(Mix(left, -right, _pivot.X), Mix(bottom, -top, _pivot.Y));
        Changed();

        static float Mix(float lowInset, float highInset, float p) => lowInset * (1 - p) + highInset * p;
    }

    /// <summary>Sets the size along one axis keeping the anchors (the size delta absorbs the anchored span).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect.size;
        if (axis == Axis.Horizontal) _sizeDelta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        Changed();
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need a span of at least 4.", nameof(corners));
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Corners in the parent's space, in the same order as <see cref="GetWorldCorners(Span{Vector3})"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The axis-aligned box around the world corners. Screen-space canvases are laid out in screen pixels,
    /// so for their elements this is the screen rectangle.</summary>
    public Rect worldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>Whether a world point (a screen point for screen-space canvases) lies in the rect, honouring rotation and scale.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = InverseTransformPoint(world);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    private Rect ParentRect => parent is RectTransform p ? p.rect : default;

    private Vector2 AnchorReference(Rect parentRect) =>
        parentRect.position + parentRect.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    private void Changed() => MarkDirty();

    private protected override void SyncLayout()
    {
        var pr = ParentRect;
        var size = pr.size * (_anchorMax - _anchorMin) + _sizeDelta;
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var reference = AnchorReference(pr);
        SetLayoutPosition(new Vector3(reference + _anchoredPosition, RawLocalPosition.Z));
    }

    private protected override void LocalPositionAssigned()
    {
        // The base has just stored the new local position; keep it in anchored terms.
        var p = RawLocalPosition;
        _anchoredPosition = new Vector2(p.X, p.Y) - AnchorReference(ParentRect);
    }
}
