/*
 * Checks the time left to the daily reset, as the quest and tournament managers report it, and the
 * tournament's reward for each place. The clock tests build the managers at one time and then move
 * a manual clock, because the reset moment is fixed beforehand and not worked out anew when asked.
 */
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Tests.Support;
using Quenk;

namespace Orvane.Tests.Meta;

public class DailyClockTests
{
    /// <summary>
    /// At 23:59:00 there are 60 s to midnight plus one, so 61000 ms; at 10:00 it is 14 hours plus
    /// one second, 50401000 ms. The seconds of the start time make no difference.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 25, 23, 59, 0, 61000)]
    [InlineData(0, 0, 20, 23, 59, 0, 61000)]
    [InlineData(10, 0, 0, 10, 0, 0, 50401000)]
    [InlineData(10, 0, 0, 0, 0, 0, 86401000)]
    public void Time_to_reset_counts_to_one_second_past_the_next_midnight(int startH, int startM, int startS, int nowH, int nowM, int nowS, int expected)
    {
        var clock = new ManualClock(LocalMs(new DateTime(2026, 3, 10, startH, startM, startS)));
        var day = new DayClock(clock);
        var quests = new DailyQuestManager(new UnusedDatabase(), day);
        var tournament = new DailyTournamentManager(new UnusedDatabase(), null, day);
        clock.Set(LocalMs(new DateTime(2026, 3, 10, nowH, nowM, nowS)));
        using LogCapture log = LogCapture.Begin();

        Assert.Equal(expected, quests.GetTimeToResetInMS());
        Assert.Equal(expected, tournament.GetTimeToResetInMS());
        // Single also shows that the tournament alone logs; the quest manager's answer writes no
        // line.
        Assert.Contains("[DAILY_TOURNAMENT] GetTimeToResetInMS: DateTime.Now = ", log.Lines.Single().Message);
        Assert.EndsWith(", nextDayDateTime - DateTime.Now in ms = " + expected, log.Lines.Single().Message);
    }

    [Fact]
    public void An_overdue_reset_reports_negative_time()
    {
        var clock = new ManualClock(LocalMs(new DateTime(2026, 3, 10, 12, 0, 0)));
        var quests = new DailyQuestManager(new UnusedDatabase(), new DayClock(clock));
        clock.Advance(TimeSpan.FromHours(13).Ticks / TimeSpan.TicksPerMillisecond);

        // Noon plus 13 hours is 01:00 the next day, 3599 s after the reset at 00:00:01.
        Assert.Equal(-3599000, quests.GetTimeToResetInMS());
    }

    /// <summary>
    /// Places 6 to 10 share the lowest reward, and from 11 on it is 0, up to the largest long.
    /// </summary>
    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 700)]
    [InlineData(3, 500)]
    [InlineData(5, 250)]
    [InlineData(6, 100)]
    [InlineData(10, 100)]
    [InlineData(11, 0)]
    [InlineData(long.MaxValue, 0)]
    public void Places_one_to_ten_win_their_reward(long place, int reward)
    {
        var tournament = new DailyTournamentManager(new UnusedDatabase(), null);

        Assert.Equal(reward, tournament.GetRewardForPosition(place));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_place_below_one_wins_nothing_and_warns(long place)
    {
        var tournament = new DailyTournamentManager(new UnusedDatabase(), null);
        using LogCapture log = LogCapture.Begin();

        Assert.Equal(0, tournament.GetRewardForPosition(place));
        Assert.StartsWith("Exception msg: ", Assert.Single(log.Lines, l => l.Level == Log.Level.Warning).Message);
    }

    /// <summary>
    /// Takes the time as the machine's local time whatever kind it carries, so midnight in the
    /// cases is local midnight.
    /// </summary>
    internal static long LocalMs(DateTime local) => new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Local)).ToUnixTimeMilliseconds();
}
