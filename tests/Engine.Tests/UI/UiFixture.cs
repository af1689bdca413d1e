/*
 * Builds canvases, rects and images for the interface tests, so that each test states only the
 * layout values it checks. Canvas makes the root, Rect places a child under a parent, and Box and
 * Fill are Rect with common anchors. A Runtime has to be started first, as the tests do.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>Builds small interface trees for the tests.</summary>
internal static class Ui
{
    public static Canvas Canvas(string name = "canvas", int order = 0)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        // The parent is given at creation, so the layout values set next are relative to it from
        // the start.
        var rt = (RectTransform)GameObject.CreateWith<RectTransform>(name, parent).transform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A centred box of the given size and offset.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 size, Vector2? at = null) =>
        Rect(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), at ?? Vector2.Zero, size);

    /// <summary>
    /// Returns the new component and not the rect, so it comes last in a chain.
    /// </summary>
    public static T With<T>(this RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    /// <summary>A full-parent image.</summary>
    public static Image Fill(string name, Transform parent)
    {
        // Anchors at opposite corners with no size delta make the rect equal to its parent's, also
        // after the parent is resized.
        var rt = Rect(name, parent, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return rt.With<Image>();
    }
}
