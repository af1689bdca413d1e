/*
 * Runs tweens on a RectTransform and an Image, and punches on plain transforms, stepping the
 * runtime through Play and reading the properties back. The element tests start from the same box,
 * so expected midpoints follow from its size and position. The punch tests compare with a closed
 * formula and then check that the value returns to exactly where it started, at the end, on
 * Complete and between loops. Linear easing is set where a midpoint is compared with a simple
 * blend.
 */
using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Tweens;

/// <summary>Tweens of interface elements (anchored position, size, colour) and punches.</summary>
public class InterfaceTweenTests : TweenTestBase
{
    /// <summary>
    /// Size (200, 100) and position (10, 20) are the start values from which the tests below derive
    /// their midpoints.
    /// </summary>
    private static RectTransform Element()
    {
        var canvas = Ui.Canvas();
        return Ui.Box("panel", canvas.transform, new Vector2(200, 100), new Vector2(10, 20));
    }

    [Fact]
    public void Anchored_position_and_size_head_for_their_ends_and_the_screen_rect_follows()
    {
        var rt = Element();
        rt.TweenAnchorPos(new Vector2(110, -80), 1f).SetEase(Ease.Linear);
        rt.TweenSizeDelta(new Vector2(400, 300), 1f).SetEase(Ease.Linear);
        Play(0.5f);
        // Halfway: x = 10 + 100 / 2 = 60 and y = 20 - 100 / 2 = -30. The size likewise goes from
        // (200, 100) to (300, 200).
        Near(new Vector3(60, -30, 0), new Vector3(rt.anchoredPosition, 0));
        Near(new Vector3(300, 200, 0), new Vector3(rt.sizeDelta, 0));
        Play(0.5f);
        Assert.Equal(new Vector2(110, -80), rt.anchoredPosition);
        Assert.Equal(new Vector2(400, 300), rt.sizeDelta);
        // The corner is the base point plus the anchored position minus half the new size: x = 540
        // + 110 - 200 = 450, y = 960 - 80 - 150 = 730.
        SpatialAssert.Near(new Rect(540 + 110 - 200, 960 - 80 - 150, 400, 300), rt.worldRect);
        Assert.False(Tween.IsTweening(rt));
    }

    [Fact]
    public void Colour_tweens_blend_every_channel_and_an_overshooting_ease_stays_in_range()
    {
        var image = Element().With<Image>();
        image.color = new Color(1, 0, 0, 1);
        var tween = image.TweenColor(new Color(0, 0, 1, 0), 1f).SetEase(Ease.Linear);
        Play(0.25f);
        Assert.Equal(0.75f, image.color.r, 1e-4f);
        Assert.Equal(0.25f, image.color.b, 1e-4f);
        Assert.Equal(0.75f, image.color.a, 1e-4f);
        // Without this the first tween would go on writing the colour while the second one runs.
        tween.Kill();

        image.color = Color.white;
        image.TweenColor(Color.black, 1f).SetEase(Ease.InBack); // InBack dips below its start early on
        Play(0.25f);
        // InBack at 0.25 is about -0.064, so an unclamped blend from white to black would give
        // about 1.064 per channel. Exact equality with white shows that the channels are held at
        // 1.
        Assert.Equal(Color.white, image.color);
        Play(0.75f);
        Assert.Equal(Color.black, image.color);
    }

    [Fact]
    public void Interface_tweens_stop_quietly_when_their_element_is_destroyed()
    {
        var rt = Element();
        var image = rt.With<Image>();
        var log = new List<string>();
        rt.TweenAnchorPos(new Vector2(100, 0), 1f).OnComplete(() => log.Add("move"));
        image.TweenColor(Color.clear, 1f).OnComplete(() => log.Add("colour"));
        Play(0.25f);
        // Destroying the object must end both tweens without their completion callbacks and take
        // them out of the manager, or they would go on writing to a dead element.
        GameObject.Destroy(rt.gameObject);
        Play(1f);
        Assert.Empty(log);
        Assert.Equal(0, Rt.System<TweenManager>().ActiveCount);
    }

    // Swing(p) = sin(π · vibrato · p) · (1 − p), the backswings times the elasticity.
    [Theory]
    [InlineData(1, 1f, 0.5f, 0.5f)]
    [InlineData(2, 1f, 0.25f, 0.75f)]
    [InlineData(2, 1f, 0.75f, -0.25f)]
    [InlineData(2, 0.5f, 0.75f, -0.125f)]
    [InlineData(2, 0f, 0.75f, 0f)]
    [InlineData(4, 1f, 0.125f, 0.875f)]
    [InlineData(4, 1f, 0.375f, -0.625f)]
    [InlineData(3, 1f, 0f, 0f)]
    [InlineData(3, 1f, 1f, 0f)]
    public void A_punch_swings_out_and_back_less_each_time(int vibrato, float elasticity, float at, float swing)
    {
        var t = NewTransform();
        t.localScale = new Vector3(2, 2, 2);
        t.TweenPunchScale(new Vector3(0.5f, 1f, 0f), 1f, vibrato, elasticity);
        Play(at);
        if (at == 0f) Rt.Step(0f); // the start is shown in the first frame
        // Each axis is its rest value plus punch times swing; z has no punch and stays at 2. With
        // vibrato 2 at 0.25 the swing is sin(π / 2) · 0.75 = 0.75, giving (2.375, 2.75, 2). At
        // 0.75 it is -0.25, which an elasticity of 0.5 halves to -0.125.
        Near(new Vector3(2 + 0.5f * swing, 2 + swing, 2), t.localScale);
    }

    [Fact]
    public void A_punch_comes_to_rest_where_it_started_and_completing_it_goes_straight_there()
    {
        var t = NewTransform();
        t.localPosition = new Vector3(3, 4, 5);
        t.TweenPunchPosition(new Vector3(0, 1, 0), 0.5f, vibrato: 5).SetEase(Ease.InOutExpo);
        Play(0.5f);
        // Compared exactly rather than with Near: a punch that left a small rest behind would add
        // up when repeated.
        Assert.Equal(new Vector3(3, 4, 5), t.localPosition);

        var label = NewTransform("label");
        var punch = label.TweenPunchScale(0.1f, 0.2f, vibrato: 1);
        Play(0.0625f);
        // One vibrato is a single outward swing, so partway through the scale lies above its rest.
        // Complete must return to that rest, not to the punch amount.
        Assert.True(label.localScale.X > 1f);
        punch.Complete();
        Assert.Equal(Vector3.One, label.localScale);
    }

    [Fact]
    public void A_looping_punch_starts_each_loop_from_the_same_rest()
    {
        var t = NewTransform();
        int loops = 0;
        t.TweenPunchScale(0.5f, 0.25f, vibrato: 3).SetLoops(3).OnStepComplete(() =>
        {
            loops++;
            // At the time of this callback the loop has already settled, so the scale is back at
            // rest before the next loop starts from it.
            Assert.Equal(Vector3.One, t.localScale);
        });
        // A loop lasts 0.25 s, so this is the middle of the first. If a loop took its start from a
        // swung value, the second middle would differ from it.
        Play(0.125f);
        var firstMid = t.localScale;
        Play(0.25f);
        Assert.Equal(firstMid, t.localScale); // the middle of the second loop
        Play(0.5f);
        Assert.Equal(3, loops);
        Assert.Equal(Vector3.One, t.localScale);
    }
}
