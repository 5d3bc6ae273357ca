/*
 * Pins the grade price that CharacterGrade computes from a step n and a start cost, including
 * negative steps and results too large for an int.
 */
using Orvane.General.MetaGame;

namespace Orvane.Tests.Meta;

public class GradeCostTests
{
    /// <summary>
    /// The factor is F(n + 1) with F(1) = F(2) = 1, so n = 5 at 40 costs 8 * 40 = 320.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100)]
    [InlineData(1, 100, 100)]
    [InlineData(2, 100, 200)]
    [InlineData(3, 100, 300)]
    [InlineData(5, 100, 800)]
    [InlineData(6, 100, 1300)]
    [InlineData(-1, 100, 0)]
    [InlineData(1, 40, 40)]
    [InlineData(5, 40, 320)]
    public void Prices_follow_the_fibonacci_factors(int n, int costStart, int price)
    {
        Assert.Equal(price, CharacterGrade.Instance.GetParamGradeCost(n, costStart));
    }

    /// <summary>
    /// The pair (46, 1) is the first overflow at start cost 1, because F(47) = 2971215073 exceeds
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(60, 100)]
    [InlineData(46, 1)]
    [InlineData(1000, 7)]
    public void A_price_past_the_integer_range_stays_at_the_maximum_instead_of_turning_negative(int n, int costStart)
    {
        Assert.Equal(int.MaxValue, CharacterGrade.Instance.GetParamGradeCost(n, costStart));
    }

    [Fact]
    public void The_last_price_inside_the_range_is_exact()
    {
        // F(46) = 1836311903 is the largest Fibonacci number below 2^31.
        Assert.Equal(1836311903, CharacterGrade.Instance.GetParamGradeCost(45, 1));
    }
}
