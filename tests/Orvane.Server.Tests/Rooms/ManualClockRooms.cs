using Orvane.Server.Matchmaking;
using Orvane.Server.Room;
using Orvane.Server.Tests.Support;
using Orvane.Tests.Database;
using Quenk;
using Quenk.Server.Network;

namespace Orvane.Server.Tests.Rooms;

/// <summary>
/// The in-process server with logged-in players whose rooms then tick from a manual clock, installed as the process
/// clock until disposed; the server reads its texts from <c>contentRoot</c> when given (the shipped content else).
/// </summary>
internal sealed class ManualClockRooms : IDisposable
{
    // Ticks the clock runs per wait step. Each step costs real time (the clients' pumps, a sleep between checks),
    // so a tick per step made a three-minute round take thousands of steps: seconds alone, a minute on a loaded
    // machine. Every tick still runs at its own due time, in order, before Advance returns.
    public const int TICKS_PER_STEP = 30;

    private readonly IClock _systemClock;

    public ManualClockRooms(TestDatabase database, string prefix, string run, int players, string? contentRoot = null)
    {
        // An in-process server plays on the maps its host loaded, as the client's local server does.
        Assert.True(Orvane.Config.MapTool.MapConfigStorage.Instance.InitConfigsFromFile());
        Server = new InProcessServer(database.Settings, contentRoot);
        Players = new RoomPlayers(Server.UdpPort, database);
        for (int i = 0; i < players; i++)
        {
            Joined.Add(Players.Join(prefix + i + run));
        }

        _systemClock = TimeInfo.Clock;
        TimeInfo.Clock = Clock;
        Matchmaker = new Matchmaker(Clock.Timers);
        Server.Application.LobbyContext!.Matchmaker = Matchmaker;
        Players.Step = Ticking;
    }

    public InProcessServer Server { get; }

    public RoomPlayers Players { get; }

    public List<(GameClient Client, long Soft)> Joined { get; } = new();

    public ManualClock Clock { get; } = new();

    public Matchmaker Matchmaker { get; }

    /// <summary>Fibers of rooms that are still registered with the framework's pools.</summary>
    public static int RoomFibers() => Quenk.Threading.PoolFiber.CountLive(nameof(RoomContext));

    /// <summary>Time runs <see cref="TICKS_PER_STEP"/> ticks per step; the clients then read what those ticks sent.</summary>
    public void Ticking()
    {
        Clock.Advance(Room.Components.GameplayComponent.UpdateDeltaTimeMs * TICKS_PER_STEP);
        Players.PumpAll();
    }

    /// <summary>
    /// Time stands (what is due runs): players of one group join one room before its wait for bots ends. A request
    /// still queued gets a pass of its own at each step: the matchmaker's passes come every 500 ms of the clock, so
    /// a request that reached the lobby while a pass was running (or that a pass left queued because its peer was
    /// still on its way back from a room) would wait for a pass that standing time never brings.
    /// </summary>
    public void Still()
    {
        Clock.Advance(0);
        if (Matchmaker.QueuedCount > 0)
        {
            Matchmaker.CheckRequestQueue();
        }

        Players.PumpAll();
    }

    public void Dispose()
    {
        TimeInfo.Clock = _systemClock;
        Players.Dispose();
        Server.Dispose();
    }
}
