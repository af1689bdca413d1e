using System.Numerics;
using Engine;

namespace Orvane.Common.UI;

/// <summary>
/// Keeps a screen's bottom control (a button, or a popup card with its buttons) clear of the bottom banner: while
/// the banner shows, the control rises just enough for its lower edge to sit <see cref="MARGIN"/> above the strip,
/// so a tap aimed at it cannot land on the ad; without a banner it stays where the layout put it. Its own scale is
/// left out, so a control popping in does not move while it grows.
/// </summary>
public sealed class KeepAboveBanner : Component
{
    /// <summary>Room between the control's lower edge and the banner's top, in the parent's units (canvas units).</summary>
    public const float MARGIN = 28f;

    private float _lift;

    /// <summary>How far the control is raised now, in its parent's units.</summary>
    public float Lift => _lift;

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        float lift = 0f;
        if (UIManager.Instance?.BottomBanner is { } banner && banner.gameObject.activeInHierarchy)
        {
            // Both edges in world space (screen pixels for the screen canvases), then back into the parent's units.
            float bannerTop = banner.worldRect.yMax;
            var local = rt.localPosition;
            float lowestLocal = local.Y - _lift + rt.rect.yMin - MARGIN;
            float lowest = parent.TransformPoint(new Vector3(local.X, lowestLocal, 0)).Y;
            float unitsPerPixel = 1f / MathF.Max(1e-4f, parent.lossyScale.Y);
            if (bannerTop > lowest) lift = (bannerTop - lowest) * unitsPerPixel;
        }
        if (MathF.Abs(lift - _lift) < 0.01f) return;
        rt.anchoredPosition += new Vector2(0, lift - _lift);
        _lift = lift;
    }
}
