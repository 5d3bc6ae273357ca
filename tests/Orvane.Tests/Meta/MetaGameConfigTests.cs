/*
 * Exercises how MetaGameConfig fills its values, either from a key and value dictionary through
 * LoadParams or from the metagame settings through Load and a loader. Each test takes its own
 * instance from CreateForTest, so values do not carry over between tests. Log output is captured
 * because bad keys, bad values and missing settings are reported there rather than thrown.
 */
using Orvane.MetaGame;
using Quenk;

namespace Orvane.Tests.Meta;

public class MetaGameConfigTests
{
    [Fact]
    public void Known_keys_load_and_an_extra_key_logs_the_class_line()
    {
        MetaGameConfig config = MetaGameConfig.CreateForTest();
        using LogCapture log = LogCapture.Begin();

        // The unknown key sits between known ones, so the values after it prove that loading
        // carries on past it.
        config.LoadParams(new Dictionary<string, string>
        {
            ["daily_reward"] = "5",
            ["time_to_reload_daily"] = "1440",
            ["bonus"] = "1",
            ["saved_bet_part"] = "0.5",
            ["initial_player_balance_hard"] = "10",
            ["initial_player_balance_soft"] = "500",
        });

        Assert.Equal((5, 1440, 0.5f, 10, 500), (config.DailyRewardRegular, config.TimeToReloadDailyInMin, config.SaveBetPart,
            config.InitialPlayerBalanceHard, config.InitialPlayerBalanceSoft));
        // No entry was given for this value, so it keeps the float default.
        Assert.Equal(0f, config.PercentOfMoveSpeedBoost);
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Info && l.Message == "[MetaGameConfig] Incorrect key 'bonus'!");
    }

    [Fact]
    public void A_bad_value_stops_loading_with_the_plain_error_line()
    {
        MetaGameConfig config = MetaGameConfig.CreateForTest();
        using LogCapture log = LogCapture.Begin().Expect("Error while setting config args!");

        // The result depends on entries being handled in the order written: the first is stored,
        // "soon" fails to parse as a number, and the balance after it is not reached.
        config.LoadParams(new Dictionary<string, string>
        {
            ["daily_reward"] = "5",
            ["time_to_reload_daily"] = "soon",
            ["initial_player_balance_soft"] = "500",
        });

        // Values set before the failure are kept; there is no rollback to zero.
        Assert.Equal((5, 0, 0), (config.DailyRewardRegular, config.TimeToReloadDailyInMin, config.InitialPlayerBalanceSoft));
        LogCapture.Line error = Assert.Single(log.Lines, l => l.Level == Log.Level.Error);
        // Only the start is compared, since the text after the line break is left open.
        Assert.StartsWith("Error while setting config args! " + Environment.NewLine, error.Message);
    }

    [Fact]
    public void The_shipped_settings_load_whole_and_give_every_rule_a_value()
    {
        MetaGameConfig config = MetaGameConfig.CreateForTest();
        using LogCapture log = LogCapture.Begin();

        // The loader without arguments uses the shipped content, so this test also guards edits to
        // the settings themselves.
        Assert.True(config.Load(new Orvane.Gameplay.GameplayConfigLoader()));

        Assert.DoesNotContain(log.Lines, l => l.Level == Log.Level.Error || l.Message.Contains("Incorrect key"));
        Assert.Equal(1440, config.TimeToReloadDailyInMin);
        // The bounds keep the saved part a real fraction, neither nothing nor the whole bet.
        Assert.InRange(config.SaveBetPart, 0.01f, 0.99f);
        Assert.True(config.InitialPlayerBalanceHard > 0);
        // A new player must afford the smallest bet of league 2, which costs 1 * 100 = 100 soft.
        Assert.True(config.InitialPlayerBalanceSoft >= Orvane.General.MetaGame.LeagueAndBets.GetBet(2, Orvane.General.MetaGame.BetTypes.Min)!.Cost);
    }

    [Fact]
    public void Missing_settings_log_the_not_loaded_line_and_leave_every_value_zero()
    {
        MetaGameConfig config = MetaGameConfig.CreateForTest();
        // A fresh, uniquely named directory guarantees that the loader finds no settings there.
        string empty = Directory.CreateTempSubdirectory("orvane-meta-").FullName;
        using LogCapture log = LogCapture.Begin().Expect("> metagame.xml XML config not loaded!");

        try
        {
            var loader = new Orvane.Gameplay.GameplayConfigLoader(new Orvane.Gameplay.Config.ContentTextResources(empty));
            // Missing settings are reported by a false result and an error line, not by an
            // exception.
            Assert.False(config.Load(loader));
        }
        finally
        {
            Directory.Delete(empty, true);
        }

        Assert.Contains(log.Lines, l => l.Level == Log.Level.Error && l.Message == "> metagame.xml XML config not loaded!");
        Assert.Equal((0, 0, 0f), (config.TimeToReloadDailyInMin, config.InitialPlayerBalanceSoft, config.SaveBetPart));
    }
}
