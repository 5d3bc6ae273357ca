/*
 * Covers the static rules in LeagueAndBets: bet cost and prize per league, the share of a stake
 * given back, win streak checkpoints and the season label. Most cases pass plain values in and
 * compare results. The season label depends on the process-wide clock, so that test swaps the
 * clock and puts it back afterwards.
 */
using Orvane.General.MetaGame;
using Orvane.Tests.Support;
using Quenk;

namespace Orvane.Tests.Meta;

[Collection(ProcessClockCollection.NAME)]
public class LeagueAndBetsTests
{
    /// <summary>
    /// Cost is 1, 2 or 5 for Min, Mid and Max, times ten to the power of the league: league 2 Max
    /// is 5 * 100 = 500.
    /// </summary>
    [Theory]
    [InlineData(0, BetTypes.Min, 1, 2)]
    [InlineData(0, BetTypes.Mid, 2, 4)]
    [InlineData(0, BetTypes.Max, 5, 10)]
    [InlineData(2, BetTypes.Max, 500, 1000)]
    [InlineData(6, BetTypes.Min, 1000000, 2000000)]
    [InlineData(6, BetTypes.Mid, 2000000, 4000000)]
    [InlineData(6, BetTypes.Max, 5000000, 10000000)]
    public void Bets_grow_tenfold_per_league_and_pay_twice_their_cost(byte league, BetTypes type, int cost, int prize)
    {
        Bet bet = Assert.IsType<Bet>(LeagueAndBets.GetBet(league, type));

        Assert.Equal((type, cost, prize), (bet.Type, bet.Cost, bet.Prize));
    }

    [Fact]
    public void League_seven_has_no_bet_and_an_unknown_bet_type_is_an_error()
    {
        Assert.Null(LeagueAndBets.GetBet(7, BetTypes.Min));
        // Casting 3 gives an enum value outside the known bet types; it must throw, whereas a
        // league out of range returns null.
        Assert.Throws<ArgumentOutOfRangeException>(() => LeagueAndBets.GetBet(0, (BetTypes)3));
    }

    /// <summary>
    /// 0.29f is slightly below 0.29: widened to double, 100 times it is about 28.9999992 and would
    /// be cut to 28, but 29 is required. A product past the int range stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(100, 0.29f, 29)]
    [InlineData(5, 0.5f, 2)]
    [InlineData(1000000, 0.1f, 100000)]
    [InlineData(5, 0f, 0)]
    [InlineData(5000000, 1e9f, int.MaxValue)]
    public void Compensation_is_the_written_share_of_the_cost_cut_toward_zero(int cost, float share, int compensation)
    {
        Bet bet = LeagueAndBets.GetBet(0, BetTypes.Min)!;
        // Compensation is computed from the stake's own cost, so a bet is built with the cost
        // under test.
        var stake = new Bet(bet.Type, cost, cost * 2);

        Assert.Equal(compensation, LeagueAndBets.GetCompensation(stake, share));
    }

    [Fact]
    public void No_bet_or_no_actor_compensates_nothing()
    {
        // The typed nulls select the overloads: one takes a bet and a share, the other only an
        // actor.
        Assert.Equal(0, LeagueAndBets.GetCompensation((Bet?)null, 0.5f));
        Assert.Equal(0, LeagueAndBets.GetCompensation((Orvane.Gameplay.Contracts.IActor?)null));
    }

    /// <summary>
    /// A checkpoint counts as reached at its exact value, so 2 gives 2 with 5 next. From 500 on,
    /// reached and next are both 500.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(1, 0, 2)]
    [InlineData(2, 2, 5)]
    [InlineData(4, 2, 5)]
    [InlineData(499, 300, 500)]
    [InlineData(500, 500, 500)]
    [InlineData(10000, 500, 500)]
    public void Checkpoints_reached_and_next(int value, short reached, short next)
    {
        var score = new WinStreakScore { Value = value };

        Assert.Equal(reached, LeagueAndBets.GetSavedWinStreakScore(score));
        Assert.Equal(next, LeagueAndBets.GetNextSavedWinStreakScore(score));
    }

    [Fact]
    public void The_season_label_is_month_and_year_of_the_process_clock()
    {
        // Mid-month at noon UTC, so the local month is July in every time zone.
        IClock previous = TimeInfo.Clock;
        TimeInfo.Clock = new ManualClock(new DateTimeOffset(2026, 7, 15, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds());
        try
        {
            Assert.Equal("07.2026", LeagueAndBets.GetSeasonInfo());
        }
        finally
        {
            // Restored even when the assertion fails, or later tests would read the fixed time.
            TimeInfo.Clock = previous;
        }
    }
}
