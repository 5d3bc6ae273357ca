/*
 * Checks how WinStreakScore.Check moves the score after a match and which callback it raises: a
 * win adds an amount set by the league, a loss drops to the last checkpoint.
 */
using Orvane.General.MetaGame;

namespace Orvane.Tests.Meta;

public class WinStreakScoreTests
{
    /// <summary>
    /// The amounts added are 1 for league 0, 5 for league 2 and 25 for league 6; the callback gets
    /// the total, not the amount.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(6, 10, 35)]
    [InlineData(2, 3, 8)]
    public void A_win_adds_the_league_coefficient_and_reports_the_new_value(byte league, int start, int expected)
    {
        var reported = new List<int>();
        var score = new WinStreakScore { Value = start, OnScoreIncreased = reported.Add };

        score.Check(league, true);

        Assert.Equal(expected, score.Value);
        Assert.Equal(new[] { expected }, reported);
    }

    /// <summary>
    /// Starts of 500 and 2 already sit on a checkpoint, so the value stays but the reset is still
    /// reported.
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(1, 0)]
    [InlineData(500, 500)]
    [InlineData(2, 2)]
    public void A_loss_falls_back_to_the_reached_checkpoint_and_always_reports(int start, int expected)
    {
        var reported = new List<int>();
        var raised = new List<int>();
        var score = new WinStreakScore { Value = start, OnScoreResetToSavedValue = reported.Add, OnScoreIncreased = raised.Add };

        score.Check(0, false);

        Assert.Equal(expected, score.Value);
        Assert.Equal(new[] { expected }, reported);
        Assert.Empty(raised);
    }

    [Fact]
    public void Without_subscribers_checks_only_change_the_value()
    {
        var score = new WinStreakScore();

        score.Check(1, true);
        score.Check(1, true);
        score.Check(1, false);

        // The two wins must land between 2 and 4 for the loss to end at 2, since 5 is the next
        // checkpoint.
        Assert.Equal(2, score.Value);
    }
}
