using System.Collections.Concurrent;
using System.Globalization;
using Orvane.Gameplay;
using Quenk;

namespace Orvane.Server.Room;

/// <summary>The room settings of each round type, from the room sections of server.xml.</summary>
public sealed class RoomBasicConfig
{
    private static volatile RoomBasicConfig? _instance;

    private readonly ConcurrentDictionary<GameRoundType, RoomConfig> _configs = new();

    /// <summary>Becomes the process-wide instance.</summary>
    public RoomBasicConfig()
    {
        _instance = this;
    }

    /// <summary>The most recently made config; null until the first room section was read.</summary>
    public static RoomBasicConfig? Instance => _instance;

    public IReadOnlyDictionary<GameRoundType, RoomConfig> Configs => _configs;

    /// <summary>Forgets the process-wide instance (a new start in the same process reads server.xml afresh).</summary>
    public static void ResetInstance() => _instance = null;

    /// <summary>Makes the config of one room section; the first section of a type stays in force.</summary>
    public void AddConfig(Dictionary<string, string> args, GameRoundType gameRoundType)
    {
        if (_configs.ContainsKey(gameRoundType))
        {
            Log.Info("RoomBasicConfig: Room Config already exist!");
            return;
        }

        var config = new RoomConfig();
        try
        {
            foreach (KeyValuePair<string, string> pair in args)
            {
                switch (pair.Key)
                {
                    case "max_players_amount":
                        config.MaxPlayersAmount = ParseInt(pair.Value);
                        break;
                    case "max_bots_amount":
                        config.MaxBotsAmount = ParseInt(pair.Value);
                        break;
                    case "max_wait_time":
                        config.MaxWaitOtherPlayerTime = ParseInt(pair.Value);
                        break;
                    default:
                        Log.Info($"RoomBasicConfig: Incorrect key '{pair.Key}'!");
                        break;
                }
            }
        }
        catch (Exception ex)
        {
            Log.Error("RoomBasicConfig: Error while setting config args! " + Environment.NewLine + ex.StackTrace);
            return;
        }

        _configs.TryAdd(gameRoundType, config);
    }

    private static int ParseInt(string value) => int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
