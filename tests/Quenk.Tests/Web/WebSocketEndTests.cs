using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Runtime.ExceptionServices;
using Microsoft.Extensions.Time.Testing;
using Quenk.Network;
using Quenk.Server;
using Quenk.Tests.Server;
using Quenk.Tests.Support;

namespace Quenk.Tests.Web;

// Quenk has a Task of its own (the framework's asynchronous step); here Task is the platform one.
using Task = System.Threading.Tasks.Task;

/// <summary>
/// A WebSocket connection the server ends (disconnected from its side, silent past the time-out) is closed as a
/// client saw it before, with no close frame, frees its place for the next client, and is ended with nothing thrown
/// in the listener (a flood of connections that are crowded out ends hundreds a second); a client beside it is served
/// on, and one that closes is answered with the close handshake.
/// </summary>
public sealed class WebSocketEndTests
{
    // Set in the context the server starts in, which its connections are served in: the exceptions thrown there are
    // the server's, not those of the test's own clients or of tests running beside it.
    private static readonly AsyncLocal<object?> ServerSide = new();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_connection_the_server_ends_is_closed_without_a_close_frame_frees_its_place_and_throws_nothing(bool disconnected)
    {
        var time = new FakeTimeProvider();
        var marker = new object();
        var thrown = new ConcurrentQueue<string>();
        EventHandler<FirstChanceExceptionEventArgs> count = (_, e) =>
        {
            if (ReferenceEquals(ServerSide.Value, marker))
            {
                thrown.Enqueue(e.Exception.GetType().Name + ": " + e.Exception.Message);
            }
        };

        ServerSide.Value = marker;
        var server = new TestServer(maxConnections: 2, disconnectTimeoutMs: 300, webSocketTime: time);
        ServerSide.Value = null;
        using (server)
        {
            using ClientWebSocket ended = await ConnectAsync(server);
            Wait.Until(() => server.Lobby.PeersAmount == 1, "the first peer in the lobby");
            ClientPeer peer = server.NewestLobbyPeer();
            Task<WebSocketReceiveResult?> end = ReadToEndAsync(ended);

            // The client beside it connects just before the first one's time-out, so its own silence has most of its
            // time-out to run when the first one's is over.
            time.Advance(TimeSpan.FromMilliseconds(299));
            using TestClient served = server.Connect(ConnectionProtocol.Tcp);
            AppDomain.CurrentDomain.FirstChanceException += count;
            try
            {
                if (disconnected)
                {
                    peer.Disconnect();
                }
                else
                {
                    time.Advance(TimeSpan.FromMilliseconds(1));
                }

                Assert.Null(await end.WaitAsync(Wait.LIMIT));
                Wait.Until(() => server.Lobby.Peers.All(p => p.PeerId != peer.PeerId), "the ended peer to leave");
            }
            finally
            {
                AppDomain.CurrentDomain.FirstChanceException -= count;
            }

            Assert.True(thrown.IsEmpty, "thrown in the listener: " + string.Join("; ", thrown));
            byte id = served.Send(Echo(5));
            Assert.Equal(5, served.WaitResponse<EchoResponse>(ServerCodes.ECHO, id).Number.Value);

            // Its place is free: with the limit at two, the next client connects.
            using TestClient next = server.Connect(ConnectionProtocol.Tcp);
            Assert.Equal(2, server.Lobby.PeersAmount);
        }
    }

    [Fact]
    public void A_message_still_coming_when_the_server_ends_the_connection_is_not_handled()
    {
        using var server = new TestServer();
        using RawWebSocketClient client = RawWebSocketClient.Connect(server.WebSocketPort);
        Wait.Until(() => server.Lobby.PeersAmount == 1, "the peer in the lobby");
        ClientPeer peer = server.NewestLobbyPeer();

        // The second message lacks its last byte, and its mask turns the first byte of a close frame, were it read as
        // that byte, into the one the client kept back: a message completed by anything but the client's own bytes
        // would be a whole, handled echo.
        byte[] first = TestClient.Encrypt(client.Frame(Echo(1, temporaryId: 1)));
        byte[] second = TestClient.Encrypt(client.Frame(Echo(2, temporaryId: 2)));
        byte[] mask = [0x11, 0x22, 0x33, 0x44];
        mask[(second.Length - 1) & 3] = (byte)(second[^1] ^ 0x88);
        client.Write([.. RawWebSocketClient.Frame(first, [1, 2, 3, 4], first.Length), .. RawWebSocketClient.Frame(second, mask, second.Length - 1)]);

        // Written in one piece, the second message's bytes have been read with the first's once that is handled.
        Wait.Until(() => server.Lobby.HandledRequests.Any(h => h.Number == 1), "the first echo");
        peer.Disconnect();
        Wait.Until(() => server.Lobby.PeersAmount == 0, "the ended peer to leave");

        // Counted as it is received, before the peer's end is reported: handling it may or may not outrun the end.
        Assert.Equal(first.Length, peer.BytesReceived);
        Assert.DoesNotContain(server.Lobby.HandledRequests, h => h.Number == 2);
    }

    [Fact]
    public async Task A_client_that_closes_is_answered_with_the_close_handshake_and_leaves()
    {
        using var server = new TestServer();
        using ClientWebSocket client = await ConnectAsync(server);
        Wait.Until(() => server.Lobby.PeersAmount == 1, "the peer in the lobby");

        await client.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None).WaitAsync(Wait.LIMIT);

        Assert.Equal(WebSocketState.Closed, client.State);
        Assert.Equal(WebSocketCloseStatus.NormalClosure, client.CloseStatus);
        Wait.Until(() => server.Lobby.PeersAmount == 0, "the peer to leave");
    }

    private static async Task<ClientWebSocket> ConnectAsync(TestServer server)
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri("ws://127.0.0.1:" + server.WebSocketPort + "/"), CancellationToken.None).WaitAsync(Wait.LIMIT);
        return socket;
    }

    // Reads until the connection ends: the close frame that came, or null when it ended without one.
    private static async Task<WebSocketReceiveResult?> ReadToEndAsync(ClientWebSocket socket)
    {
        byte[] buffer = new byte[1 << 16];
        try
        {
            while (true)
            {
                WebSocketReceiveResult result = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return result;
                }
            }
        }
        catch (WebSocketException)
        {
            return null;
        }
    }

    private static EchoRequest Echo(int number, byte temporaryId = 0)
    {
        var request = new EchoRequest { TemporaryIdentifier = temporaryId };
        request.Number.Value = number;
        return request;
    }
}
