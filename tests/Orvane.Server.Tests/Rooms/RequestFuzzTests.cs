using System.Reflection;
using Orvane.Network.Lobby;
using Orvane.Server.Tests.Support;
using Orvane.Tests.Database;
using Quenk;
using Random = System.Random;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Server.Tests.Rooms;

/// <summary>
/// Peers that send every lobby and room request with random values, random operation codes and bodies of the
/// wrong length, beside a client that plays by the rules: the server keeps serving it and no handler throws
/// (a handler's exception is an error line, and unexpected error lines fail the test).
/// </summary>
public sealed class RequestFuzzTests : IClassFixture<RequestFuzzTests.Fixture>
{
    private const int FUZZERS = 6;
    private const int REQUESTS_PER_FUZZER = 250;
    private readonly Fixture _fixture;

    public RequestFuzzTests(Fixture fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void Random_requests_from_many_peers_leave_a_well_behaved_client_served_and_no_handler_throws()
    {
        using var log = LogCapture.Begin()
            .Expect("Invalid network protocol")
            .Expect("Cannot create network")
            .Expect("Cannot decode")
            .Expect("not registered")
            .Expect("refused a negative amount")
            // The fuzzers' own client refuses to write a request with an unset mandatory parameter, and says so.
            .Expect("Param is not initialized")
            .Expect("Parameter is not valid");
        Assert.True(Orvane.Config.MapTool.MapConfigStorage.Instance.InitConfigsFromFile());
        using var server = new InProcessServer(_fixture.Database.Settings);
        using var players = new RoomPlayers(server.UdpPort, _fixture.Database);
        (GameClient good, long soft) = players.Join("fg" + _fixture.Run);
        var fuzzers = new List<GameClient>();
        for (int i = 0; i < FUZZERS; i++)
        {
            fuzzers.Add(players.Join("fz" + i + _fixture.Run).Client);
        }

        var random = new Random(20261230);
        List<Type> requestTypes = typeof(FindMeRoomRequest).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(INetworkRequest).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null
                && t != typeof(RegistrationRequest))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
        Assert.Contains(typeof(Orvane.Network.Room.PlayerInputRequest), requestTypes);

        for (int round = 0; round < REQUESTS_PER_FUZZER; round++)
        {
            foreach (GameClient fuzzer in fuzzers.Where(f => f.IsConnected))
            {
                fuzzer.Send(random.Next(4) == 0 ? FuzzRequest.Draw(random) : RandomShaped(requestTypes[random.Next(requestTypes.Count)], random));
            }

            if (round % 25 == 0)
            {
                var ask = new LeagueInfoRequest();
                good.Send(ask);
            }

            players.PumpAll();
        }

        Assert.True(good.IsConnected);
        Assert.Equal(soft, players.SettledSoft(good, soft));
        int leagueAnswers = good.Events.OfType<LeagueInfoCallbackEvent>().Count();
        Wait.Until(() => good.Events.OfType<LeagueInfoCallbackEvent>().Count() >= REQUESTS_PER_FUZZER / 25, "every league answer (" + leagueAnswers + ")", players.PumpAll);
    }

    /// <summary>A request of that class with every parameter set to a random value of its type.</summary>
    private static INetworkRequest RandomShaped(Type type, Random random)
    {
        var request = (INetworkRequest)Activator.CreateInstance(type)!;
        foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            switch (field.GetValue(request))
            {
                case ByteParam b:
                    b.Value = (byte)random.Next(256);
                    break;
                case BoolParam b:
                    b.Value = random.Next(2) == 0;
                    break;
                case ShortParam s:
                    s.Value = (short)random.Next(short.MinValue, short.MaxValue);
                    break;
                case IntParam i:
                    i.Value = random.Next(4) == 0 ? random.Next(int.MinValue, int.MaxValue) : random.Next(-2, 10);
                    break;
                case LongParam l:
                    l.Value = random.NextInt64();
                    break;
                case FloatParam f:
                    f.Value = (float)(random.NextDouble() * 2e6 - 1e6);
                    break;
                case StringParam s:
                    s.Value = random.Next(3) == 0 ? null : new string((char)random.Next(32, 0x2FFF), random.Next(0, 300));
                    break;
            }
        }

        return request;
    }

    /// <summary>Any operation code with a body of random bytes: unknown codes, and known ones with a body of the wrong length.</summary>
    private sealed class FuzzRequest : NetworkRequest<FuzzRequest>
    {
        public FuzzRequest()
            : this(0, 0, null)
        {
        }

        private FuzzRequest(byte code, int length, Random? random)
            : base(code)
        {
            for (int i = 0; i < length; i++)
            {
                var param = new ByteParam();
                param.Value = (byte)random!.Next(256);
                AddParam(param);
            }
        }

        public static FuzzRequest Draw(Random random) => new((byte)random.Next(256), random.Next(0, 12), random);
    }

    public sealed class Fixture : IDisposable
    {
        public TestDatabase Database { get; } = TestDatabase.Create("fuzz");

        public string Run { get; } = Guid.NewGuid().ToString("N")[..6];

        public void Dispose() => Database.Dispose();
    }
}
