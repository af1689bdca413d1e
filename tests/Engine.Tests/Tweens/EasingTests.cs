/*
 * Checks Easing.Evaluate in three ways: against known points, at both ends of the range, and
 * through the symmetries that tie the In, Out and InOut variants of a family together. The points
 * pin the shape of single curves, while the symmetry test samples the whole range and so catches
 * errors between those points. The data members feed the theories, and the ease names are composed
 * from family names. A tolerance of 1e-5 absorbs float rounding.
 */
namespace Engine.Tests.Tweens;

public class EasingTests
{
    // Values worked out by hand from the curves' definitions.
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]   // 1 - cos(pi/4)
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]  // sin(pi/4)
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)] // (1 - cos(pi/4)) / 2
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]  // 1 - 0.5^5 / 2
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]      // 2^-5
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)] // 2^-5 / 2
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]          // 1 - sqrt(1 - 0.36)
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]         // sqrt(1 - 0.36)
    [InlineData(Ease.InOutCirc, 0.3f, 0.1f)]       // (1 - sqrt(1 - 0.36)) / 2
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]   // 2.70158/8 - 1.70158/4
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)] // c2 = 2.5949095: (0.25 * (3.5949095 * 0.5 - 2.5949095)) / 2
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)] // 2^-5 * sin(4.25 * 2pi/3) + 1, the sine is 1/2
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]  // 7.5625 * (0.5 - 1.5/2.75)^2 + 0.75
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]    // first arc: 7.5625 * 0.04
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Curves_pass_through_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    /// <summary>
    /// Reads the members from the enum itself, so an ease added later is checked at 0 and 1 without
    /// an edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Tweens count on these ends: a curve that missed 0 or 1 would make a value jump at its
        // start or stop short of its target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-5f);
    }

    /// <summary>
    /// Each name is prefixed with In, Out and InOut and parsed, so a family belongs here if all
    /// three members exist; otherwise Enum.Parse throws. Linear has no such variants and is left
    /// out.
    /// </summary>
    public static TheoryData<string> Families => new() { "Sine", "Quad", "Cubic", "Quart", "Quint", "Expo", "Circ", "Back", "Elastic", "Bounce" };

    [Theory]
    [MemberData(nameof(Families))]
    public void Out_is_in_mirrored_and_in_out_is_both_halves(string family)
    {
        var ein = Enum.Parse<Ease>("In" + family);
        var eout = Enum.Parse<Ease>("Out" + family);
        var einout = Enum.Parse<Ease>("InOut" + family);
        Assert.Equal(0.5f, Easing.Evaluate(einout, 0.5f), 1e-5f);
        // Adding 0.05f repeatedly drifts a little, which does no harm because both sides of each
        // comparison use the same t.
        for (float t = 0.05f; t < 1f; t += 0.05f)
        {
            // Out is In turned by half a circle. For Quad at t = 0.25: In(0.75) = 0.5625, so
            // Out(0.25) must be 0.4375.
            Assert.Equal(1f - Easing.Evaluate(ein, 1f - t), Easing.Evaluate(eout, t), 1e-5f);
            // The in-out curve of back and elastic uses a wider constant, so only the symmetric families are halves.
            if (family is not ("Back" or "Elastic"))
            {
                // The first half is In at double speed and half height, the second half Out on top
                // of 0.5. For Quad, t = 0.25 gives 0.25 / 2 = 0.125 and t = 0.75 gives 0.5 + 0.75
                // / 2 = 0.875.
                float expected = t < 0.5f ? Easing.Evaluate(ein, 2 * t) / 2 : 0.5f + Easing.Evaluate(eout, 2 * t - 1) / 2;
                Assert.Equal(expected, Easing.Evaluate(einout, t), 1e-5f);
            }
            // and it is point-symmetric about the middle
            Assert.Equal(1f - Easing.Evaluate(einout, 1f - t), Easing.Evaluate(einout, t), 1e-5f);
        }
    }

    [Fact]
    public void Overshoot_changes_the_back_curve()
    {
        // This is 1 + (s + 1)(t - 1)^3 + s(t - 1)^2 with s = 2 and t = 0.5: 1 - 0.375 + 0.5 =
        // 1.125.
        Assert.Equal(1f + 3f * 0.125f * -1f + 2f * 0.25f, Easing.Evaluate(Ease.OutBack, 0.5f, overshoot: 2f), 1e-5f);
        // With an overshoot of 0 the squared term vanishes and 1 + (t - 1)^3 is left, which is
        // OutCubic: 0.875 at the middle.
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.5f), Easing.Evaluate(Ease.OutBack, 0.5f, overshoot: 0f), 1e-5f);
    }
}
