using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Network.Room;
using Orvane.Network.Room.Character;
using Orvane.Server.Tests.Support;
using Orvane.Tests.Database;
using Quenk.Network.GameServer;

namespace Orvane.Server.Tests.Rooms;

/// <summary>Logged-in clients of one server and the steps of a match they take, all pumped together while one waits.</summary>
internal sealed class RoomPlayers : IDisposable
{
    private readonly int _udpPort;
    private readonly TestDatabase _database;

    public RoomPlayers(int udpPort, TestDatabase database)
    {
        _udpPort = udpPort;
        _database = database;
    }

    public List<GameClient> Clients { get; } = new();

    /// <summary>What runs between checks while waiting: every client pumped, and the manual clock advanced when one is set.</summary>
    public Action? Step { get; set; }

    /// <summary>A client that registered and logged in; its soft balance after login is returned.</summary>
    public (GameClient Client, long Soft) Join(string nickname)
    {
        var client = new GameClient();
        Clients.Add(client);
        client.Connect(_udpPort);
        client.Authorize(nickname);
        client.Register(nickname);
        RegistrationCallback registered = WaitFor<RegistrationCallback>(client);
        Assert.Equal((byte)RegistrationResult.Succes, registered.Result.Value);

        // A new player has every character locked until the first gift; these players start with character 0.
        _database.Execute(
            "UPDATE PlayerCharacterGrade SET UNLOCKED = TRUE WHERE CHARACTER_ID = 0 AND ID = (SELECT ID FROM Players WHERE SECRET_KEY = @k)",
            new SqlParam("k", PlayerParamExtension.HashAccountKey(registered.SecretKey.Value!)));
        client.Login(registered.SecretKey.Value!, nickname);
        Assert.Equal((byte)LoginResult.Succes, WaitFor<LoginCallbackEvent>(client).Result.Value);
        WaitFor<PlayerAskBalanceCallbackEvent>(client, e => e.MoneyType.Value == (byte)MoneyType.Soft);
        Poll.Until(static () => false, TimeSpan.FromMilliseconds(200), PumpAll);
        return (client, LatestSoft(client));
    }

    public static FindMeRoomRequest FindRoom(byte roomType = 1, int mapId = 0, byte characterId = 0, byte leagueId = 0, byte betType = 0)
    {
        var request = new FindMeRoomRequest();
        request.RoomType.Value = roomType;
        request.MapId.Value = mapId;
        request.CharacterId.Value = characterId;
        request.LeagueId.Value = leagueId;
        request.BetType.Value = betType;
        return request;
    }

    /// <summary>What a client does on entering the match scene: its character, the world, ready.</summary>
    public void EnterMatch(GameClient client)
    {
        client.Send(new SetupCharacterInGameRequest());
        WaitFor<SetupCharacterInGameEvent>(client);
        client.Send(new WorldSyncRequest());
        WaitFor<PlayerJoinedEvent>(client);
        client.Send(new PlayerReadyToPlay());
    }

    public static PlayerInputRequest Input(short direction, bool jump = false, byte ability = 0)
    {
        var input = new PlayerInputRequest();
        input.MoveDirection.Value = direction;
        input.Jump.Value = jump;
        input.ActiveAbility.Value = ability;
        return input;
    }

    /// <summary>The first event of that class and condition on that client, pumping every client meanwhile.</summary>
    public T WaitFor<T>(GameClient client, Func<T, bool>? match = null, int limitMs = 30_000)
        where T : class, INetworkEvent
    {
        T? found = null;
        Wait.Until(
            () =>
            {
                found = client.Events.OfType<T>().FirstOrDefault(e => match == null || match(e));
                return found != null;
            },
            typeof(T).Name,
            Step ?? PumpAll,
            limitMs);
        return found!;
    }

    /// <summary>The soft balance the client was last told, once no further balance event arrives for a moment.</summary>
    public long SettledSoft(GameClient client, long expected)
    {
        var ask = new PlayerAskBalanceRequest();
        ask.MoneyType.Value = (byte)MoneyType.Soft;
        Wait.Until(
            () =>
            {
                client.Send(ask);
                Poll.Until(static () => false, TimeSpan.FromMilliseconds(100), PumpAll);
                return LatestSoft(client) == expected;
            },
            "soft balance " + expected + " (told " + LatestSoft(client) + ")",
            Step ?? PumpAll);
        return LatestSoft(client);
    }

    public static long LatestSoft(GameClient client) =>
        client.Events.OfType<PlayerAskBalanceCallbackEvent>().LastOrDefault(e => e.MoneyType.Value == (byte)MoneyType.Soft)?.Balance.Value ?? -1;

    public void PumpAll()
    {
        foreach (GameClient client in Clients)
        {
            client.Pump();
        }
    }

    public void Dispose() => Clients.ForEach(c => c.Dispose());
}
