using Quenk.Network;
using Quenk.Server;
using Quenk.Server.Context;
using Quenk.Server.Network;
using Quenk.Tests.Support;
using Quenk.Threading;

namespace Quenk.Tests.Server;

[CollectionDefinition(nameof(ServerRegistriesCollection), DisableParallelization = true)]
public class ServerRegistriesCollection
{
}

/// <summary>Counts process-wide registries, so it runs alone.</summary>
[Collection(nameof(ServerRegistriesCollection))]
public class RegistryTests
{
    [Fact]
    public void Ended_contexts_leave_every_registry()
    {
        using LogCapture log = LogCapture.Begin();
        const string NAME = nameof(RegistryRoom);
        var storage = new ContextStorage();

        for (int round = 0; round < 3; round++)
        {
            var rooms = new List<RegistryRoom>();
            for (int i = 0; i < 20; i++)
            {
                var room = new RegistryRoom(storage);
                room.Init();
                room.Start();
                room.Schedule(() => { }, 60_000);
                rooms.Add(room);
            }

            Assert.Equal(20, BaseThreadPool.CountRegistered(NAME));
            Assert.Equal(60, TimerActionPool.CountOn(NAME));
            Wait.Until(() => rooms.All(r => !r.Ticks.IsEmpty), "every room to tick");

            rooms.ForEach(r => r.Terminate());

            // A context's fiber leaves its pool's registry and then, on the same thread, the context leaves the
            // storage: both are waited for.
            Wait.Until(() => BaseThreadPool.CountRegistered(NAME) == 0 && storage.Count == 0, "the fibers' pools and the storage to let go");
            Assert.Equal(0, TimerActionPool.CountOn(NAME));
        }
    }

    [Fact]
    public void A_stopped_engine_leaves_no_pool_behind()
    {
        using LogCapture log = LogCapture.Begin();
        Wait.Until(() => ClientPeer.LivePeers == 0, "peers of earlier tests to end");

        // Pools of earlier tests may still be ending while this one runs, so only the pools this server
        // made are counted: those alive now that were not alive before it started.
        var before = new HashSet<BaseThreadPool>(BaseThreadPool.SnapshotRegistered());
        BaseThreadPool[] made;
        using (var server = new TestServer())
        {
            using TestClient client = server.Connect(ConnectionProtocol.Udp);
            made = BaseThreadPool.SnapshotRegistered().Where(p => !before.Contains(p)).ToArray();
            Assert.True(made.Length >= 5, "the server made " + made.Length + " pools");
        }

        Wait.Until(() => !BaseThreadPool.SnapshotRegistered().Any(made.Contains), "the terminated contexts' fibers to end");
        Assert.Equal(0, ClientPeer.LivePeers);
    }
}

/// <summary>A ticking room with a name of its own, so its fibers and timers can be counted apart.</summary>
internal sealed class RegistryRoom : TickingContext
{
    public RegistryRoom(ContextStorage storage)
        : base(storage)
    {
    }
}
