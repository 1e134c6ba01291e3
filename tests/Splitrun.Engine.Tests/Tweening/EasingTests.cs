/*
 * Checks Easing.Evaluate, which maps progress from 0 to 1 onto an eased value. Fixed points pin
 * the formulas, while AllEases feeds each member of the Ease enum to the tests of the ends, so a
 * newly added curve is covered there without editing them. The remaining tests sample curves to
 * tell those that overshoot from those that stay within 0 and 1.
 */
using Splitrun.Engine.Tweening;

namespace Splitrun.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Values follow from the usual formulas, compared to four decimals. OutQuad at 0.25 is 1 -
    /// 0.75² = 0.4375; InBounce at 0.5 is 1 - OutBounce(0.5) = 1 - 0.765625 = 0.234375. The points
    /// at 0.2, 0.5 and 0.9 fall on different arcs of the bounce.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397461f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void KnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EndsAreExactAndProgressOutsideTheRangeIsClamped(Ease ease)
    {
        // Compared without tolerance, so a tween ends exactly on its target. InExpo's plain
        // formula gives 2^-10, about 0.001, at 0 and would fail here.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // NaN fails every ordered comparison, so a plain range check would let it through; it has
        // to come out as 0.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void CurvesAreContinuousAtTheirEnds(Ease ease)
    {
        // No jump between the exact ends and the formula right beside them.
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        // The margin leaves room for steep ends: InCirc at 1 - 0.00001 is about 1 - √0.00002 =
        // 0.9955, still within 0.01 of 1.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutBack)]
    public void OvershootingCurvesGoAboveOne(Ease ease) => Assert.True(Peak(ease) > 1.05f);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.OutBounce)]
    public void PlainCurvesStayWithinZeroAndOne(Ease ease)
    {
        // 1001 samples include both ends, so a curve that leaves the range between them is caught
        // as well.
        for (int i = 0; i <= 1000; i++) Assert.InRange(Easing.Evaluate(ease, i / 1000f), 0f, 1f);
    }

    [Fact]
    public void InBackDipsBelowZeroBeforeRising()
    {
        // At 0.3 the curve is 0.09 × (2.70158 × 0.3 - 1.70158), about -0.08; at 0.9 it has climbed
        // to about 0.59.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.3f) < 0f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.9f) > 0.5f);
    }

    private static float Peak(Ease ease)
    {
        // Starts at the lowest float so that the first sample always replaces it.
        float max = float.MinValue;
        for (int i = 0; i <= 1000; i++) max = MathF.Max(max, Easing.Evaluate(ease, i / 1000f));
        return max;
    }
}
