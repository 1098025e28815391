/*
 * Checks the easing curves, which map a progress from 0 to 1 to an eased fraction. Tests over all
 * Ease values check the ends, a table pins one or more inner points of each listed curve, and the
 * in-out curves are also checked at their middle.
 */
using Groundwork.Platform.Tweening;

namespace Groundwork.Platform.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Read from the enum, so a newly added curve is covered without a change here.
    /// </summary>
    public static TheoryData<Ease> Every => new(Enum.GetValues<Ease>());

    /// <summary>
    /// Chosen by name, so an in-out curve must keep the "InOut" prefix to be tested at half time.
    /// </summary>
    public static TheoryData<Ease> InOut => new(Enum.GetValues<Ease>().Where(e => e.ToString().StartsWith("InOut", StringComparison.Ordinal)));

    [Theory]
    [MemberData(nameof(Every))]
    public void Every_curve_starts_at_zero_ends_at_one_and_joins_its_ends_smoothly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // No jump at either end (a wrong in-out branch or sign shows here).
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        // The margin leaves room for steep ends: InCirc is about 0.0045 below 1 here, since the
        // square root of 2e-5 is about 0.0045.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
    }

    /// <summary>
    /// In-out curves are sampled at a quarter because the first half is usually the in curve at
    /// double speed and half height: InQuad gives 0.25 at 0.5, so InOutQuad gives 0.125 at 0.25.
    /// Back and Elastic do not follow that rule. OutBounce has several points because it is built
    /// from separate arcs.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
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
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.98812500f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Curve_passes_through_its_known_value(Ease ease, float t, float expected)
    {
        Assert.InRange(Easing.Evaluate(ease, t), expected - 1e-5f, expected + 1e-5f);
    }

    [Theory]
    [MemberData(nameof(InOut))]
    public void In_out_curves_are_half_way_at_half_time(Ease ease)
    {
        // Compared to five decimals, as the two halves may meet with a small float error.
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 5);
    }
}
