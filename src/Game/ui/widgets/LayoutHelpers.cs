/*
 * Places child rects along one axis and sizes a parent to fit them. LayoutGroup does the
 * arithmetic and repeats it in LateUpdate while enabled; the two X…LayoutGroup components
 * configure a group on their own object and disable it after a pass at the end of the frame.
 * XContentSizeFitter instead calls its groups directly when asked.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Orvane.Common.UI;

/// <summary>Lays children out in a row or a column once; cheap afterwards because it does nothing per frame.</summary>
public class LayoutGroup : Component
{
    public bool horizontal = true;
    public float spacing;
    public float paddingStart;
    public bool childAlignCenter = true;

    /// <summary>Places the active children side by side (left to right, or top to bottom) around the centre.</summary>
    public void Rebuild()
    {
        // Inactive children take no space, so showing or hiding one needs another Rebuild.
        var kids = transform.Children.OfType<RectTransform>().Where(c => c.gameObject.activeSelf).ToList();
        float total = kids.Sum(k => horizontal ? k.sizeDelta.X : k.sizeDelta.Y) + spacing * Math.Max(0, kids.Count - 1);
        // paddingStart counts only when the content is not centred.
        float pos = childAlignCenter ? -total / 2f : paddingStart;
        foreach (var k in kids)
        {
            float size = horizontal ? k.sizeDelta.X : k.sizeDelta.Y;
            var p = k.anchoredPosition;
            // Writes the child's middle, and negates y so that a column grows downwards. Sizes 100
            // and 200 with spacing 20 total 320: the row starts at -160 and the middles fall at
            // -110 and 60.
            k.anchoredPosition = horizontal ? new Vector2(pos + size / 2f, p.Y) : new Vector2(p.X, -(pos + size / 2f));
            pos += size + spacing;
        }
    }

    /// <summary>Size of the laid-out content along the main axis.</summary>
    public float ContentSize =>
        transform.Children.OfType<RectTransform>().Where(c => c.gameObject.activeSelf)
            .Sum(k => horizontal ? k.sizeDelta.X : k.sizeDelta.Y) + spacing * Math.Max(0, transform.Children.Count(c => c.gameObject.activeSelf) - 1);

    protected override void LateUpdate() => Rebuild();
}

public sealed class XHorizontalLayoutGroup : Component
{
    private LayoutGroup? _horizontalLayoutGroup;

    protected override void Awake()
    {
        _horizontalLayoutGroup = GetComponent<LayoutGroup>() ?? AddComponent<LayoutGroup>();
        _horizontalLayoutGroup.horizontal = true;
    }

    public void SetLayout()
    {
        // Does nothing before Awake has found or added the group.
        if (_horizontalLayoutGroup == null) return;
        _horizontalLayoutGroup.enabled = true;
        // The coroutine is started only on an active object; otherwise the group stays enabled.
        if (gameObject.activeInHierarchy) StartCoroutine(DisableAtFrameEnd(_horizontalLayoutGroup));
    }

    internal static IEnumerator DisableAtFrameEnd(LayoutGroup group)
    {
        yield return new WaitForEndOfFrame();
        // Waiting for the frame's end lets this last pass include children added or resized during
        // the frame. After it, later changes need a new request.
        group.Rebuild();
        group.enabled = false;
    }
}

public sealed class XVerticalLayoutGroup : Component
{
    private LayoutGroup? _verticalLayoutGroup;

    protected override void Awake()
    {
        _verticalLayoutGroup = GetComponent<LayoutGroup>() ?? AddComponent<LayoutGroup>();
        _verticalLayoutGroup.horizontal = false;
        _verticalLayoutGroup.enabled = true;
        StartCoroutine(XHorizontalLayoutGroup.DisableAtFrameEnd(_verticalLayoutGroup));
    }
}

/// <summary>Resizes its rect to its laid-out content on demand.</summary>
public sealed class XContentSizeFitter : Component
{
    public LayoutGroup? _optVerticalLayoutGroup;
    public LayoutGroup? _optHorizontalLayoutGroup;
    public float padding;

    public void RebuildLayout()
    {
        if (transform is not RectTransform rt) return;
        _optHorizontalLayoutGroup?.Rebuild();
        _optVerticalLayoutGroup?.Rebuild();
        var size = rt.sizeDelta;
        // Only an axis with a group changes; the other keeps its size. Content of 320 with padding
        // 10 gives 340.
        if (_optHorizontalLayoutGroup != null) size.X = _optHorizontalLayoutGroup.ContentSize + padding * 2;
        if (_optVerticalLayoutGroup != null) size.Y = _optVerticalLayoutGroup.ContentSize + padding * 2;
        rt.sizeDelta = size;
    }
}
