/*
 * Pins down the shapes of the easing functions and of keyframe curves, and shows how a tween
 * applies them. Easing.Evaluate is checked through general rules, such as fixed end points and
 * mirrored pairs, and then through single values that fix the constants. The curve tests do the
 * same for linear, stepped and smooth interpolation.
 */
using Trovala.Engine.Animation;
using Trovala.Engine.Tweening;

namespace Trovala.Engine.Tests.Tweening;

public class EasingTests
{
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    /// <summary>
    /// The enum values are found by name, so a family listed here needs its In, Out and InOut
    /// members; Enum.Parse throws if one is missing.
    /// </summary>
    public static IEnumerable<object[]> InOutPairs() =>
        new[] { "Sine", "Quad", "Cubic", "Quart", "Quint", "Expo", "Circ", "Back", "Elastic", "Bounce" }
            .Select(f => new object[] { Enum.Parse<Ease>("In" + f), Enum.Parse<Ease>("Out" + f), Enum.Parse<Ease>("InOut" + f) });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_exactly_at_one(Ease ease)
    {
        // The ends are compared without tolerance, so a tween lands exactly on its target, and
        // inputs outside 0 to 1 are held at the nearer end.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(InOutPairs))]
    public void Out_mirrors_in_and_in_out_is_half_way_at_the_middle(Ease @in, Ease @out, Ease inOut)
    {
        // Out is In turned by half a circle. For Quad at t = 0.25, In(0.75) is 0.5625, so Out must
        // be 0.4375.
        for (var t = 0.05f; t < 1f; t += 0.05f)
            Assert.Equal(1f - Easing.Evaluate(@in, 1f - t), Easing.Evaluate(@out, t), 4);
        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 4);
        // Back and elastic widen their constants for the two-sided form; the others are the one-sided curve halved.
        if (inOut is not (Ease.InOutBack or Ease.InOutElastic))
            Assert.Equal(Easing.Evaluate(@in, 0.5f) / 2f, Easing.Evaluate(inOut, 0.25f), 4);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutElastic, 0.15f, 1.353553f)]
    [InlineData(Ease.OutElastic, 0.075f, 1f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        // Results may leave the range 0 to 1: InBack dips below 0 and OutElastic rises above 1.
        // OutBounce touches 1 at 1/2.75, its first impact, long before the end.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_overshoots_by_its_setting_and_elastic_by_its_amplitude()
    {
        // Samples the curve in steps of 0.001 and keeps the highest value. NaN marks a parameter
        // left to its default; if it leaked into the result, Math.Max would pass it on and the
        // comparisons below would fail.
        float Peak(Ease e, float p = float.NaN, float q = float.NaN)
        {
            var max = 0f;
            for (var t = 0f; t <= 1f; t += 0.001f) max = Math.Max(max, Easing.Evaluate(e, t, p, q));
            return max;
        }
        Assert.InRange(Peak(Ease.OutBack), 1.09f, 1.11f);
        Assert.True(Peak(Ease.OutBack, 3f) > Peak(Ease.OutBack));
        Assert.True(Peak(Ease.OutBack, 0f) <= 1.0001f);
        Assert.True(Peak(Ease.OutElastic, 2f) > Peak(Ease.OutElastic));
        // A longer period brings the first peak later, when the swing has decayed further, so the
        // overshoot must not grow.
        Assert.True(Peak(Ease.OutElastic, 1f, 0.6f) < Peak(Ease.OutElastic, 1f, 0.3f) + 0.01f);
    }

    [Fact]
    public void Tween_uses_default_ease_custom_curve_and_custom_function()
    {
        using var m = new MotionHost();
        float a = 0, b = 0, c = 0;
        m.Tweens.To(() => a, v => a = v, 1f, 1f);
        m.Tweens.To(() => b, v => b = v, 10f, 1f).SetEase(KeyframeCurve.Linear((0, 0), (0.5f, 1), (1, 0)));
        m.Tweens.To(() => c, v => c = v, 10f, 1f).SetEase(t => t * t * t);
        m.Run(5);
        // With no ease set, half time gives 0.75, which is the OutQuad value.
        Assert.Equal(0.75f, a, 3);
        Assert.Equal(10f, b, 3);
        Assert.Equal(1.25f, c, 3);
        m.Run(5);
        Assert.Equal(1f, a);
        // A custom curve is not forced to end at 1: its last key is 0, so the finished tween is
        // back at its start value.
        Assert.Equal(0f, b, 3);
        Assert.Equal(10f, c);
    }
}

public class KeyframeCurveTests
{
    [Theory]
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, 1.5f, 7.5f)]
    [InlineData(CurveInterpolation.Linear, 9f, 5f)]
    [InlineData(CurveInterpolation.Stepped, 0.99f, 0f)]
    [InlineData(CurveInterpolation.Stepped, 1f, 10f)]
    [InlineData(CurveInterpolation.Stepped, 1.5f, 10f)]
    [InlineData(CurveInterpolation.Smooth, 1f, 10f)]
    [InlineData(CurveInterpolation.Smooth, 0.5f, 6.25f)]
    [InlineData(CurveInterpolation.Smooth, 1.5f, 7.5f)]
    public void Curves_interpolate_between_and_hold_outside_their_keys(CurveInterpolation mode, float time, float expected)
    {
        // The first key's extra pair of 10s acts as slopes and matters in Smooth mode alone. There
        // the slope of 10 adds 1.25 at time 0.5, lifting 5 to 6.25; between the other two keys the
        // slopes are 0, giving the plain middle 7.5.
        var curve = new KeyframeCurve(mode, new CurveKey(0, 0, 10, 10), new CurveKey(1, 10), new CurveKey(2, 5));
        Assert.Equal(expected, curve.Evaluate(time), 3);
    }

    [Fact]
    public void Smooth_curve_has_flat_ends_and_passes_through_its_keys()
    {
        var curve = KeyframeCurve.Smooth((0, 0), (1, 1), (2, 2));
        Assert.Equal(1f, curve.Evaluate(1f));
        Assert.Equal(2f, curve.Evaluate(2f));
        Assert.True(curve.Evaluate(0.05f) < 0.01f);
        // The middle key has slope 1 and the last one slope 0, so half way the curve lies 0.125
        // above the straight line's 1.5.
        Assert.Equal(1.625f, curve.Evaluate(1.5f), 4);
        var ease = KeyframeCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 4);
    }
}
