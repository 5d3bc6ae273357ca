using System.Net;
using System.Net.Sockets;
using System.Text;
using Quenk.Network;
using Quenk.Server;
using Quenk.Tests.Server;
using Quenk.Tests.Support;

namespace Quenk.Tests.Web;

/// <summary>
/// A WebSocket client that reads nothing: what the server sends it waits in its queue, and once the queue is full
/// each datagram past it is dropped and said so, while a client beside it is served on.
/// </summary>
public sealed class WebSocketSendQueueTests
{
    [Fact]
    public void Datagrams_past_a_full_send_queue_are_dropped_with_a_line_and_another_client_is_served()
    {
        using var server = new TestServer();
        server.Log.Expect("is full; a datagram is dropped");
        using TcpClient stalled = Upgrade(server.WebSocketPort);
        Wait.Until(() => server.Lobby.PeersAmount == 1, "the stalled peer in the lobby");
        ClientPeer peer = server.NewestLobbyPeer();
        using TestClient served = server.Connect(ConnectionProtocol.Tcp);

        // Far more than the socket's buffers and the queue hold together.
        var big = new CountedEvent();
        big.Text.Value = new string('x', 1024);
        Wait.Until(
            () => server.Log.Contains("is full; a datagram is dropped", Log.Level.Error),
            "the full queue's line",
            step: () =>
            {
                for (int i = 0; i < 1000; i++)
                {
                    peer.Send(big);
                }
            });

        var echo = new EchoRequest();
        echo.Number.Value = 7;
        byte id = served.Send(echo);
        Assert.Equal(7, served.WaitResponse<EchoResponse>(ServerCodes.ECHO, id).Number.Value);
    }

    // The upgrade by hand on a socket with a small receive buffer, which is then never read.
    private static TcpClient Upgrade(int port)
    {
        var tcp = new TcpClient { ReceiveBufferSize = 4096 };
        tcp.Connect(IPAddress.Loopback, port);
        NetworkStream stream = tcp.GetStream();
        stream.Write(Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\nHost: 127.0.0.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n"));
        var head = new StringBuilder();
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            int b = stream.ReadByte();
            Assert.NotEqual(-1, b);
            head.Append((char)b);
        }

        Assert.StartsWith("HTTP/1.1 101", head.ToString(), StringComparison.Ordinal);
        return tcp;
    }
}
