using Quenk.Network;
using Quenk.Server;
using Quenk.Tests.Support;

namespace Quenk.Tests.Server;

/// <summary>
/// Sends from many threads at once, each new (as the platform pool's threads are in a burst of database answers):
/// the buffers a send encodes, builds and seals its datagram in are shared by the sending threads, so two sends that
/// ever held one at the same time would show here as a datagram that does not decrypt, an event with another's
/// bytes in it, or an event lost.
/// </summary>
public class ConcurrentSendTests
{
    private const int THREADS = 16;
    private const int SENDS = 25;

    [Fact]
    public void Events_sent_at_once_from_many_new_threads_reach_every_peer_whole_and_once()
    {
        using var server = new TestServer();
        var clients = new List<TestClient>();
        for (int i = 0; i < 3; i++)
        {
            clients.Add(server.Connect(ConnectionProtocol.Udp));
        }

        clients.Add(server.Connect(ConnectionProtocol.Tcp));
        Wait.Until(() => server.Lobby.PeersAmount == clients.Count, "four peers");
        IClientPeer[] peers = server.Lobby.Peers.ToArray();

        // The context's member list is settled by a first broadcast: the threads' broadcasts then go to all four.
        server.Lobby.SendToAll(new CountedEvent { Text = { Value = "members" } });

        using var start = new Barrier(THREADS);
        var threads = new List<Thread>();
        for (int t = 0; t < THREADS; t++)
        {
            int thread = t;
            threads.Add(new Thread(() =>
            {
                start.SignalAndWait();
                for (int i = 0; i < SENDS; i++)
                {
                    // Every thread's texts differ in length, so bytes left from another send would not pass as these.
                    var networkEvent = new CountedEvent();
                    networkEvent.Text.Value = Text(thread, i);
                    if (i % 5 == 0)
                    {
                        server.Lobby.SendToAll(networkEvent);
                        continue;
                    }

                    foreach (IClientPeer peer in peers)
                    {
                        peer.Send(networkEvent);
                    }
                }
            }));
        }

        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        var expected = new HashSet<string> { "members" };
        for (int t = 0; t < THREADS; t++)
        {
            for (int i = 0; i < SENDS; i++)
            {
                expected.Add(Text(t, i));
            }
        }

        foreach (TestClient client in clients)
        {
            Wait.Until(() => Texts(client).Count >= expected.Count, "every event at one client");
            List<string> texts = Texts(client);
            Assert.Equal(expected.Count, texts.Count);
            Assert.Equal(expected, texts.ToHashSet());
        }

        clients.ForEach(c => c.Dispose());
    }

    // The longer texts pass 1 KB: the shared writers and sealing buffers start smaller and grow while shared.
    private static string Text(int thread, int send) => thread + "-" + send + ":" + new string((char)('a' + thread), 1 + (thread * 80) + send);

    // An envelope that does not decode as the event it says it is counts as one that never came.
    private static List<string> Texts(TestClient client) =>
        client.Received.Select(e => e.Operation is CountedEvent counted ? counted.Text.Value : null).OfType<string>().ToList();
}
