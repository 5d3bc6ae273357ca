using Quenk.Client.Timing;
using static Quenk.Client.Timing.EasingFunctions;

namespace Quenk.Tests.Client;

public class EasingFunctionsTests
{
    private const int PRECISION = 4;

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Theory]
    [InlineData(Ease.EaseInQuad, 0.25)]
    [InlineData(Ease.EaseOutQuad, 0.75)]
    [InlineData(Ease.EaseInOutQuad, 0.5)]
    [InlineData(Ease.EaseInCubic, 0.125)]
    [InlineData(Ease.EaseOutCubic, 0.875)]
    [InlineData(Ease.EaseInOutCubic, 0.5)]
    [InlineData(Ease.EaseInQuart, 0.0625)]
    [InlineData(Ease.EaseOutQuart, 0.9375)]
    [InlineData(Ease.EaseInOutQuart, 0.5)]
    [InlineData(Ease.EaseInQuint, 0.03125)]
    [InlineData(Ease.EaseOutQuint, 0.96875)]
    [InlineData(Ease.EaseInOutQuint, 0.5)]
    [InlineData(Ease.EaseInSine, 0.292893)]
    [InlineData(Ease.EaseOutSine, 0.707107)]
    [InlineData(Ease.EaseInOutSine, 0.5)]
    [InlineData(Ease.EaseInExpo, 0.03125)]
    [InlineData(Ease.EaseOutExpo, 0.96875)]
    [InlineData(Ease.EaseInOutExpo, 0.5)]
    [InlineData(Ease.EaseInCirc, 0.133975)]
    [InlineData(Ease.EaseOutCirc, 0.866025)]
    [InlineData(Ease.EaseInOutCirc, 0.5)]
    [InlineData(Ease.Linear, 0.5)]
    [InlineData(Ease.Spring, 1.051016)]
    [InlineData(Ease.EaseInBounce, 0.234375)]
    [InlineData(Ease.EaseOutBounce, 0.765625)]
    [InlineData(Ease.EaseInOutBounce, 0.5)]
    [InlineData(Ease.EaseInBack, -0.087698)]
    [InlineData(Ease.EaseOutBack, 1.087698)]
    [InlineData(Ease.EaseInOutBack, 0.5)]
    [InlineData(Ease.EaseInElastic, -0.015625)]
    [InlineData(Ease.EaseOutElastic, 1.015625)]
    [InlineData(Ease.EaseInOutElastic, 0.5)]
    public void Every_curve_runs_from_0_to_1_through_its_midpoint(Ease ease, double atHalf)
    {
        Function f = GetEasingFunction(ease);

        Assert.Equal(0, f(0f, 1f, 0f), PRECISION);
        Assert.Equal(atHalf, f(0f, 1f, 0.5f), PRECISION);
        Assert.Equal(1, f(0f, 1f, 1f), PRECISION);
    }

    [Fact]
    public void The_enumeration_keeps_its_fixed_values()
    {
        Assert.Equal(0, (int)Ease.EaseInQuad);
        Assert.Equal(21, (int)Ease.Linear);
        Assert.Equal(22, (int)Ease.Spring);
        Assert.Equal(31, (int)Ease.EaseInOutElastic);
        Assert.Equal(32, Enum.GetValues<Ease>().Length);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void A_curve_scales_to_any_start_and_end(Ease ease)
    {
        Function f = GetEasingFunction(ease);
        foreach (float v in new[] { 0.1f, 0.35f, 0.5f, 0.8f })
        {
            Assert.Equal(2f + (4f * f(0f, 1f, v)), f(2f, 6f, v), 3);
        }
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void The_derivative_matches_the_slope_of_the_curve(Ease ease)
    {
        Function f = GetEasingFunction(ease);
        Function d = GetEasingFunctionDerivative(ease);
        const float h = 1e-3f;

        // Points away from the joints of the piecewise curves.
        foreach (float v in new[] { 0.1f, 0.3f, 0.6f, 0.8f })
        {
            double slope = (f(0f, 2f, v + h) - f(0f, 2f, v - h)) / (2.0 * h);
            double derivative = d(0f, 2f, v);
            Assert.True(
                Math.Abs(slope - derivative) <= 0.02 * Math.Max(1.0, Math.Abs(derivative)),
                $"{ease} at {v}: slope {slope}, derivative {derivative}");
        }
    }
}
