/*
 * Checks how anchors, pivot, offsets, scale and rotation turn into rects on the screen, and that
 * those rects stay right when the screen, the parent or the hierarchy changes. Each test starts a
 * new Runtime, builds a tree under a canvas through Ui, changes something and compares the
 * resulting rects or positions. World units are screen pixels with the origin at the bottom left,
 * while sizes and anchored positions are in canvas units, which the canvas scale factor converts.
 * Tests that set no screen size expect 1080 × 1920, where the scale is 1 and both units agree.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// The size is the anchor span times the parent size, plus sizeDelta. The pivot point lies between
/// the anchors at the pivot's own fraction, moved by anchoredPosition. For the top-left row below,
/// the anchor is at (0, 1920) and the pivot at (20, 1890), so the 200 × 100 rect starts at (20,
/// 1790), and half scale puts it at (10, 895).
/// </summary>
public class RectTransformTests
{
    // Screen 540 × 960: the design canvas (1080 × 1920) is drawn at half size.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected screen rect
        { "centred fixed size", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(220, 455, 100, 50) },
        { "top-left corner, pivot top-left", new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(200, 100), new Rect(10, 895, 100, 50) },
        { "pivot bottom-right at the centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 0), Vector2.Zero, new(200, 100), new Rect(170, 480, 100, 50) },
        { "bottom bar stretched across", new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 150), new Rect(0, 0, 540, 75) },
        { "stretched with a negative size delta", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-100, -200), new Rect(25, 50, 490, 860) },
        { "stretched, pivot at a corner, moved", Vector2.Zero, Vector2.One, Vector2.Zero, new(40, 60), new(-100, -200), new Rect(20, 30, 490, 860) },
        { "right column", new(0.75f, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(405, 0, 135, 960) },
    };

    /// <summary>
    /// For the row with the negative size delta, the span is 1080 × 1920 and the size 980 × 1720.
    /// Centred, that leaves 50 and 100 free at the edges, or 25 and 50 pixels at half scale.
    /// </summary>
    [Theory, MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_rect_on_a_scaled_canvas(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        new Runtime();
        Screen.SetSize(540, 960);
        var canvas = Ui.Canvas();
        var rt = Ui.Rect(name, canvas.transform, aMin, aMax, pivot, pos, size);
        SpatialAssert.Near(expected, rt.worldRect);
    }

    [Fact]
    public void Canvas_is_the_design_size_in_canvas_units_and_the_screen_in_world_units()
    {
        new Runtime();
        var canvas = Ui.Canvas();
        // The size is set after the canvas exists, so the canvas has to follow the screen and not
        // keep what it measured when it was made.
        Screen.SetSize(540, 960);
        // The local rect is measured from the pivot in the centre, hence the negative start, while
        // the world rect starts at the screen's corner.
        SpatialAssert.Near(new Rect(-540, -960, 1080, 1920), canvas.rectTransform.rect);
        SpatialAssert.Near(new Rect(0, 0, 540, 960), canvas.rectTransform.worldRect);
        SpatialAssert.Near(0.5f, canvas.scaleFactor);

        // A taller screen: the whole design width stays visible and the canvas grows taller.
        Screen.SetSize(1080, 2400);
        // The scale is the smaller of the two ratios: 1080 / 1080 = 1 against 2400 / 1920 = 1.25.
        // The canvas size is the screen size divided by that scale.
        SpatialAssert.Near(1f, canvas.scaleFactor);
        SpatialAssert.Near(new Vector2(1080, 2400), canvas.rectTransform.rect.size);
        // A wider one: the design height fits.
        Screen.SetSize(1920, 1920);
        SpatialAssert.Near(1f, canvas.scaleFactor);
        SpatialAssert.Near(new Vector2(1920, 1920), canvas.rectTransform.rect.size);
        canvas.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        // A match of 0 follows the width alone, so the scale rises above the 1 that the height
        // would allow.
        canvas.matchWidthOrHeight = 0;
        SpatialAssert.Near(1920f / 1080f, canvas.scaleFactor);
    }

    [Fact]
    public void Children_follow_when_the_parent_rect_changes()
    {
        new Runtime();
        var canvas = Ui.Canvas();
        var panel = Ui.Box("panel", canvas.transform, new Vector2(400, 300));
        var corner = Ui.Rect("corner", panel, new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(50, 50));
        var strip = Ui.Rect("strip", panel, new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 40));
        // The panel's centre is at (540, 960) and its top-right corner 200 and 150 further. The 60
        // is the inset of 10 plus the child's own size of 50, as its pivot is its top-right
        // corner.
        SpatialAssert.Near(new Rect(1080 / 2 + 200 - 60, 1920 / 2 + 150 - 60, 50, 50), corner.worldRect);

        panel.sizeDelta = new Vector2(600, 500);
        SpatialAssert.Near(new Rect(540 + 300 - 60, 960 + 250 - 60, 50, 50), corner.worldRect);
        // Only the parent changed, so the child's stored offset must be untouched; its place on
        // the screen is worked out from it.
        SpatialAssert.Near(new Vector2(-10, -10), corner.anchoredPosition);
        // The strip's anchors span the panel's width, so with a size delta of 0 it widens from 400
        // to 600.
        SpatialAssert.Near(new Rect(540 - 300, 960 - 250, 600, 40), strip.worldRect);
        SpatialAssert.Near(new Vector2(600, 40), strip.rect.size);
    }

    [Fact]
    public void Offsets_are_insets_from_the_anchors()
    {
        new Runtime();
        var canvas = Ui.Canvas();
        // The off-centre pivot matters: offsets describe the corners, so setting them must give
        // the same rect wherever the pivot lies.
        var rt = Ui.Rect("inset", canvas.transform, Vector2.Zero, Vector2.One, new(0.3f, 0.7f), Vector2.Zero, Vector2.Zero);
        // Setting one offset must leave the opposite corner in place, so both values are read back
        // after both are set. The size becomes 1080 - 10 - 30 = 1040 by 1920 - 20 - 40 = 1860.
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        SpatialAssert.Near(new Rect(10, 20, 1040, 1860), rt.worldRect);
        SpatialAssert.Near(new Vector2(10, 20), rt.offsetMin);
        SpatialAssert.Near(new Vector2(-30, -40), rt.offsetMax);

        // Both anchors start at the top-right corner, so Stretch has to move them to the parent's
        // corners as well as set the insets. Its arguments are left, bottom, right and top, all
        // positive inwards, whereas offsetMax is negative inwards.
        var same = Ui.Rect("stretch", canvas.transform, Vector2.One, Vector2.One, new(0.3f, 0.7f), Vector2.Zero, Vector2.Zero);
        same.Stretch(10, 20, 30, 40);
        SpatialAssert.Near(rt.worldRect, same.worldRect);
    }

    [Fact]
    public void Setting_local_or_world_position_moves_the_anchored_position()
    {
        new Runtime();
        var canvas = Ui.Canvas();
        var panel = Ui.Box("panel", canvas.transform, new Vector2(400, 300));
        var child = Ui.Rect("child", panel, new(0, 0), new(0, 0), new(0.5f, 0.5f), Vector2.Zero, new(20, 20));
        // Local position counts from the parent's pivot, anchored position from the anchor, here
        // the panel's lower-left corner: -150 + 200 = 50 and -100 + 150 = 50.
        child.localPosition = new Vector3(-150, -100, 0); // panel rect starts at (-200, -150)
        SpatialAssert.Near(new Vector2(50, 50), child.anchoredPosition);

        child.position = new Vector3(540, 960, 0); // world = screen pixels: the panel's centre
        SpatialAssert.Near(new Vector2(200, 150), child.anchoredPosition);

        // The anchored position is what stays when the parent grows.
        panel.sizeDelta = new Vector2(800, 300);
        // The panel's left edge moves out to 540 - 400 = 140, and the child stays 200 to the right
        // of it, at 340. The height did not change, so y stays.
        SpatialAssert.Near(new Vector3(540 - 200, 960, 0), child.position);
    }

    [Fact]
    public void Reparenting_keeps_the_screen_rect()
    {
        new Runtime();
        Screen.SetSize(540, 960);
        var canvas = Ui.Canvas();
        var a = Ui.Box("a", canvas.transform, new Vector2(400, 400), new Vector2(-200, 0));
        var b = Ui.Box("b", canvas.transform, new Vector2(300, 300), new Vector2(200, 300));
        // The new parent is scaled as well as moved, so keeping the screen rect takes a new local
        // scale and not just a new position.
        b.localScale = new Vector3(2, 2, 1);
        var item = Ui.Box("item", a, new Vector2(50, 50), new Vector2(10, 10));
        var before = item.worldRect;
        item.SetParent(b, worldPositionStays: true);
        SpatialAssert.Near(before, item.worldRect);
        SpatialAssert.Near(new Vector3(0.5f, 0.5f, 1f), item.localScale); // b doubles it

        // The item's centre is at design (350, 970) and b's at (740, 1260). The distance of (-390,
        // -290) halved by b's scale gives an anchored position of (-195, -145).
        var anchored = item.anchoredPosition;
        // Without worldPositionStays the local values are kept and the rect on the screen may
        // jump.
        item.SetParent(a, worldPositionStays: false);
        SpatialAssert.Near(anchored, item.anchoredPosition);
        // Back under a with b's local values: half size, at half the offset from a's centre (a is at design (340, 960)).
        SpatialAssert.Near(new Rect((340 + anchored.X - 12.5f) / 2, (960 + anchored.Y - 12.5f) / 2, 12.5f, 12.5f), item.worldRect);
    }

    /// <summary>
    /// The scale acts along the bar's own x axis before the rotation, so it lengthens the bar
    /// instead of thickening it. Upright, it reaches 300 up and down and 20 to each side. That is
    /// why 290 is inside and 310 outside, and 15 is inside where 100, which the unrotated bar would
    /// contain, is not.
    /// </summary>
    [Fact]
    public void Rotated_and_scaled_rects_contain_the_right_points()
    {
        new Runtime();
        var canvas = Ui.Canvas();
        var rt = Ui.Box("bar", canvas.transform, new Vector2(400, 40));
        rt.localEulerAngles = new Vector3(0, 0, 90); // now tall and thin around the centre
        rt.localScale = new Vector3(1.5f, 1, 1);     // 600 long
        var c = new Vector3(540, 960, 0);
        Assert.True(rt.ContainsWorldPoint(c + new Vector3(0, 290, 0)));
        Assert.False(rt.ContainsWorldPoint(c + new Vector3(0, 310, 0)));
        Assert.False(rt.ContainsWorldPoint(c + new Vector3(100, 0, 0)));
        Assert.True(rt.ContainsWorldPoint(c + new Vector3(15, -200, 0)));
    }

    // The portrait scaler keeps the whole 1080 × 1920 design visible: a taller phone gets a taller canvas, a wider
    // tablet a wider one, and a small screen shrinks everything. Stretched rects follow the screen's edges,
    // fixed-size ones keep their design size times the scale.
    public static TheoryData<string, int, int, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> ScreensAndLayouts => new()
    {
        // name, screen, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected screen rect
        { "full stretch, tall phone", 1080, 2400, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 1080, 2400) },
        { "full stretch, tablet", 1440, 1920, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 1440, 1920) },
        { "full stretch, small phone", 720, 1600, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 720, 1600) },
        { "top bar, tall phone", 1080, 2400, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 150), new Rect(0, 2250, 1080, 150) },
        { "top bar, tablet", 1440, 1920, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 150), new Rect(0, 1770, 1440, 150) },
        { "top bar, small phone", 720, 1600, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 150), new Rect(0, 1500, 720, 100) },
        { "top bar, double size", 2160, 3840, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 150), new Rect(0, 3540, 2160, 300) },
        { "bottom-right button, tall phone", 1080, 2400, new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(200, 100), new Rect(860, 20, 200, 100) },
        { "bottom-right button, tablet", 1440, 1920, new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(200, 100), new Rect(1220, 20, 200, 100) },
        { "bottom-right button, small phone", 720, 1600, new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(200, 100), new Rect(720 - 220 * 2 / 3f, 20 * 2 / 3f, 200 * 2 / 3f, 100 * 2 / 3f) },
        { "design-size box, tall phone", 1080, 2400, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(1080, 1920), new Rect(0, 240, 1080, 1920) },
        { "design-size box, tablet", 1440, 1920, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(1080, 1920), new Rect(180, 0, 1080, 1920) },
        { "design-size box, small phone", 720, 1600, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(1080, 1920), new Rect(0, 160, 720, 1280) },
        // Insets of 40 at the sides, 200 at the bottom and 300 at the top.
        { "inset stretch, tall phone", 1080, 2400, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, -50), new(-80, -500), new Rect(40, 200, 1000, 1900) },
        { "inset stretch, tablet", 1440, 1920, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, -50), new(-80, -500), new Rect(40, 200, 1360, 1420) },
        { "inset stretch, double size", 2160, 3840, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, -50), new(-80, -500), new Rect(80, 400, 2000, 2840) },
    };

    /// <summary>
    /// On 720 × 1600 the scale is the smaller of 720 / 1080 and 1600 / 1920, which is 2/3, so a bar
    /// of 150 is 100 pixels high. On 1440 × 1920 it is 1, and the extra width goes to the canvas.
    /// </summary>
    [Theory, MemberData(nameof(ScreensAndLayouts))]
    public void Layouts_follow_the_portrait_scaler_on_screens_of_other_shapes(string name, int w, int h, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var runtime = new Runtime();
        var canvas = Ui.Canvas();
        var rt = Ui.Rect(name, canvas.transform, aMin, aMax, pivot, pos, size);
        // The image gives the raycast below something to hit. Nothing else in the tree has one, so
        // a press beside it must find nothing.
        rt.With<Image>();
        Screen.SetSize(w, h); // after building: a resize must re-lay everything out
        // The wider tolerance leaves room for scales such as 2/3, which a float cannot hold
        // exactly.
        SpatialAssert.Near(expected, rt.worldRect, 0.01f);

        // And presses find it where it is drawn.
        var events = EventSystem.Of(runtime);
        // The row's name is also the object's name, so this tells which object was hit; a miss
        // gives null and fails the comparison without throwing.
        Assert.Equal(name, events.Raycast(expected.center).gameObject?.name);
        // One pixel left of the rect is enough to show that the hit area does not reach past the
        // drawn edge. Rects that start at the screen's left edge would put this point at -1, off
        // the screen, so they skip the check.
        var outside = new Vector2(expected.xMin - 1, expected.center.Y);
        if (outside.X >= 0) Assert.Null(events.Raycast(outside).gameObject);
    }
}
