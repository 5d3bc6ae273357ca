using BenchmarkDotNet.Attributes;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Contracts;
using Orvane.Server.Context;
using Orvane.Server.Matchmaking;
using Orvane.Server.Room;
using Quenk.Server.Context;

namespace Orvane.Bench;

/// <summary>
/// What the matchmaker's pass spends on a new room: make, initialise (its handlers bound, its match world built on the
/// shipped map 0) and start a room as <see cref="Matchmaker.CreateRoom"/> does, then remove it again. A pass makes one
/// for every queued player that finds no free room, one after another, so this times how long such a pass takes.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RoomStartBenchmarks
{
    private Matchmaker _matchmaker = null!;
    private LobbyContext _lobby = null!;

    [GlobalSetup]
    public void Setup()
    {
        Quenk.Log.SetInfoLinesOff(true);
        GameplayConfig.LoadStartupConfigs();
        if (!MapConfigStorage.Instance.InitConfigsFromFile())
        {
            throw new InvalidOperationException("maps.json not found beside the benchmark");
        }

        var basic = new RoomBasicConfig();
        basic.AddConfig(new Dictionary<string, string> { ["max_players_amount"] = "2", ["max_bots_amount"] = "1", ["max_wait_time"] = "6000" }, GameRoundType.DeadMatchSmall);
        _lobby = new LobbyContext(new ContextStorage());
        _matchmaker = new Matchmaker();
    }

    [GlobalCleanup]
    public void Cleanup() => _matchmaker.Shutdown();

    [Benchmark]
    public int CreateAndRemoveRoom()
    {
        IRoomContext? room = _matchmaker.CreateRoom(_lobby, GameRoundType.DeadMatchSmall, 0, 0, false);
        int id = room!.Identity.Id;
        _matchmaker.RemoveRoom(ref room);
        return id;
    }
}
