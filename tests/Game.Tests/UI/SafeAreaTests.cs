/*
 * Checks how the screen's size and safe area become anchors for the game rect, the two bands and
 * the safe area components. Make sets the screen up before the interface is created and then runs
 * one frame, after which the anchors can be read. Anchors are fractions of the screen measured
 * from the bottom left, so an expected value is a pixel edge divided by the screen size. The
 * raycast blocker test stands apart and uses no safe area.
 */
using System.Numerics;
using Engine;
using Orvane.Common.UI;

namespace Game.Tests.UI;

public class SafeAreaTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// A null safe area means a screen without insets. The size defaults to 1080 × 1920, the design
    /// ratio, and the final step lets the anchors be worked out before a test reads them.
    /// </summary>
    private static (Runtime runtime, UIManager manager, CanvasScalerPortrait scaler) Make(Rect? safeArea, int w = 1080, int h = 1920)
    {
        var runtime = new Runtime();
        var screen = ScreenState.Of(runtime);
        screen.SetSize(w, h);
        screen.SafeArea = safeArea;
        var manager = UIRoot.Create();
        var scaler = manager.MainCanvas!.GetComponent<CanvasScalerPortrait>()!;
        runtime.Step(Dt);
        return (runtime, manager, scaler);
    }

    [Fact]
    public void A_screen_without_insets_hides_both_bands_and_the_game_rect_fills_the_canvas()
    {
        var (_, manager, scaler) = Make(null);
        Assert.False(scaler.ShouldShowSafeRects);
        Assert.False(manager.TopSafeRect!.gameObject.activeSelf);
        Assert.False(manager.BottomSafeRect!.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, manager.GameRect!.anchorMin);
        Assert.Equal(Vector2.One, manager.GameRect.anchorMax);
    }

    [Fact]
    public void A_notch_and_a_bottom_bar_shrink_the_game_rect_and_show_the_bands_outside_it()
    {
        // 80 pixels of bottom bar, 120 of notch on a 1080 × 1920 screen
        var (_, manager, scaler) = Make(new Rect(0, 80, 1080, 1720));
        Assert.True(scaler.ShouldShowSafeRects);
        // The safe area starts 80 pixels up and is 1720 high, so it ends at 1800. That leaves 1920
        // - 1800 = 120 pixels for the notch.
        Assert.Equal(new Vector2(0, 80f / 1920), manager.GameRect!.anchorMin);
        Assert.Equal(new Vector2(1, 1800f / 1920), manager.GameRect.anchorMax);
        var bottom = manager.BottomSafeRect!;
        var top = manager.TopSafeRect!;
        Assert.True(bottom.gameObject.activeSelf);
        // The bands begin exactly where the game rect ends: the bottom one reaches up to 80 / 1920
        // and the top one runs from 1800 / 1920 to the screen edge, so there is no gap or overlap.
        Assert.Equal(new Vector2(1, 80f / 1920), bottom.anchorMax);
        Assert.Equal(new Vector2(0, 1800f / 1920), top.anchorMin);
        Assert.Equal(Vector2.One, top.anchorMax);
    }

    [Fact]
    public void A_safe_area_that_changes_later_is_applied_on_the_next_frame()
    {
        var (runtime, manager, _) = Make(null);
        // Nothing is told about the change; the new area has to be noticed during the step. Its
        // lower edge at 60 gives the anchor 60 / 1920.
        ScreenState.Of(runtime).SafeArea = new Rect(0, 60, 1080, 1800);
        runtime.Step(Dt);
        Assert.Equal(60f / 1920, manager.GameRect!.anchorMin.Y, 5);
    }

    /// <summary>
    /// The ratio is width over height: 1080 / 1920 = 0.5625 is the design, 1080 / 2400 = 0.45 is
    /// taller and 1440 / 1920 = 0.75 is wider. A match of 0 follows the width and 1 the height;
    /// equality falls on the width side.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]  // the design ratio: match the width
    [InlineData(1080, 2400, 0f)]  // taller than the design: match the width
    [InlineData(1440, 1920, 1f)]  // wider than the design: match the height
    public void The_canvas_matches_width_or_height_by_the_screen_ratio(int w, int h, float match)
    {
        var (_, _, scaler) = Make(null, w, h);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void A_full_safe_area_component_fits_its_rect_and_the_top_mode_reaches_down_to_the_screen_bottom()
    {
        var (runtime, _, _) = Make(new Rect(0, 80, 1080, 1720));
        var portrait = GameObject.CreateWith<RectTransform>("safe").AddComponent<FullSafeAreaPortrait>();
        // The mode is set on the instance before it is added, so it is already in place when the
        // component first runs.
        var topMode = GameObject.CreateWith<RectTransform>("safeTop").AddComponent(new FullSafeAreaPortrait { Mode = FullSafeAreaPortrait.SafeMode.SafeTop });
        runtime.Step(Dt);
        var a = (RectTransform)portrait.transform;
        var b = (RectTransform)topMode.transform;
        Assert.Equal(80f / 1920, a.anchorMin.Y, 5);
        // SafeTop ignores the 80 pixels at the bottom but still keeps clear of the notch, so its
        // upper anchor stays at 1800 / 1920.
        Assert.Equal(0f, b.anchorMin.Y);
        Assert.Equal(1800f / 1920, b.anchorMax.Y, 5);
    }

    [Fact]
    public void A_clip_rect_blocker_lets_touches_through_its_hole_only()
    {
        _ = new Runtime();
        var canvas = GameObject.CreateWith<RectTransform>("canvas");
        canvas.AddComponent<Canvas>();
        var blockerGo = GameObject.CreateWith<RectTransform>("blocker", canvas.transform);
        var rt = (RectTransform)blockerGo.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        var hole = GameObject.CreateWith<RectTransform>("hole", canvas.transform);
        var holeRt = (RectTransform)hole.transform;
        holeRt.anchorMin = holeRt.anchorMax = new Vector2(0.5f, 0.5f);
        holeRt.sizeDelta = new Vector2(200, 200);
        // Raycast returns true where the blocker takes the touch and false where it lets it
        // through.
        var blocker = blockerGo.AddComponent(new UIGraphicsRaycastClipRect { m_clipRect = holeRt });
        var centre = new Vector2(540, 960);
        Assert.False(blocker.Raycast(centre));
        // The hole is 200 wide around the centre and so reaches 100 to each side; 300 to the right
        // is well outside it.
        Assert.True(blocker.Raycast(centre + new Vector2(300, 0)));
        // Without a clip rect there is no hole, so the centre that let touches through before is
        // now blocked.
        blocker.m_clipRect = null;
        Assert.True(blocker.Raycast(centre));
    }
}
