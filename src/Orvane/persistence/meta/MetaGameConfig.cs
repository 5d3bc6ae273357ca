using System.Xml;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Quenk;

namespace Orvane.MetaGame;

/// <summary>The meta-game settings (metagame.xml), filled once before the server accepts players, read-only afterwards.</summary>
public sealed class MetaGameConfig : BaseConfig
{
    private MetaGameConfig()
    {
    }

    /// <summary>The process-wide settings.</summary>
    public static MetaGameConfig Instance { get; } = new();

    /// <summary>Stored; read by nothing.</summary>
    public int DailyRewardRegular { get; private set; }

    /// <summary>Minutes between two daily gifts.</summary>
    public int TimeToReloadDailyInMin { get; private set; }

    /// <summary>Share of the bet's cost paid back to a loser (0.5 = half).</summary>
    public float SaveBetPart { get; private set; }

    public int InitialPlayerBalanceHard { get; private set; }

    public int InitialPlayerBalanceSoft { get; private set; }

    /// <summary>Extra speed of human players as a fraction (their speed modifier is 1 + this). No key sets it, so it stays 0.</summary>
    public float PercentOfMoveSpeedBoost { get; private set; }

    protected override string ErrorPrefix => string.Empty;

    /// <summary>The text resource the settings are read from.</summary>
    public const string RESOURCE_NAME = "metagame";

    internal static MetaGameConfig CreateForTest() => new();

    /// <summary>
    /// Reads the "metagame" text through <paramref name="loader"/>: the root's child elements are the keys.
    /// False, with "> metagame.xml XML config not loaded!", when the text is missing or not well-formed.
    /// </summary>
    public bool Load(GameplayConfigLoader loader)
    {
        XmlDocument? document = loader.LoadXmlResource(RESOURCE_NAME);
        if (document?.DocumentElement == null)
        {
            Log.Error("> " + RESOURCE_NAME + ".xml XML config not loaded!");
            return false;
        }

        var args = new Dictionary<string, string>();
        loader.LoadParamsFromXmlElement(document.DocumentElement, ref args);
        LoadParams(args);
        return true;
    }

    protected override bool SetParam(string key, string value)
    {
        switch (key)
        {
            case "daily_reward":
                DailyRewardRegular = ParseInt(value);
                return true;
            case "time_to_reload_daily":
                TimeToReloadDailyInMin = ParseInt(value);
                return true;
            case "saved_bet_part":
                SaveBetPart = ParseFloat(value);
                return true;
            case "initial_player_balance_hard":
                InitialPlayerBalanceHard = ParseInt(value);
                return true;
            case "initial_player_balance_soft":
                InitialPlayerBalanceSoft = ParseInt(value);
                return true;
            default:
                return false;
        }
    }
}
