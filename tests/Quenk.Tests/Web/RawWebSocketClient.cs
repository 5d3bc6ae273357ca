using System.Net;
using System.Net.Sockets;
using System.Text;
using Quenk.Tests.Server;

namespace Quenk.Tests.Web;

/// <summary>
/// A client that writes the WebSocket frames by hand, so a test can leave a message unfinished on the wire and
/// choose the mask its bytes go out with. It reads nothing after the upgrade.
/// </summary>
internal sealed class RawWebSocketClient : TestClient
{
    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;

    private RawWebSocketClient(TcpClient tcp)
    {
        _tcp = tcp;
        _stream = tcp.GetStream();
    }

    public override bool IsConnected => _tcp.Connected;

    public static RawWebSocketClient Connect(int port)
    {
        var tcp = new TcpClient();
        tcp.Connect(IPAddress.Loopback, port);
        var client = new RawWebSocketClient(tcp);
        client.Upgrade();
        return client;
    }

    /// <summary>A whole binary message in one frame.</summary>
    public override void SendRaw(byte[] datagram, bool reliable = true) => Write(Frame(datagram, [1, 2, 3, 4], datagram.Length));

    /// <summary>Writes the given bytes in one write, so they reach the server in one piece.</summary>
    public void Write(byte[] bytes) => _stream.Write(bytes);

    /// <summary>
    /// A masked binary frame that announces all of <paramref name="payload"/> but carries only its first
    /// <paramref name="sent"/> bytes.
    /// </summary>
    public static byte[] Frame(byte[] payload, byte[] mask, int sent)
    {
        var frame = new List<byte> { 0x82 };
        if (payload.Length < 126)
        {
            frame.Add((byte)(0x80 | payload.Length));
        }
        else
        {
            frame.Add(0x80 | 126);
            frame.Add((byte)(payload.Length >> 8));
            frame.Add((byte)payload.Length);
        }

        frame.AddRange(mask);
        for (int i = 0; i < sent; i++)
        {
            frame.Add((byte)(payload[i] ^ mask[i & 3]));
        }

        return frame.ToArray();
    }

    public override void Dispose() => _tcp.Dispose();

    private void Upgrade()
    {
        string request = "GET / HTTP/1.1\r\nHost: 127.0.0.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n";
        _stream.Write(Encoding.ASCII.GetBytes(request));
        var answer = new StringBuilder();
        _tcp.ReceiveTimeout = (int)Wait.LIMIT.TotalMilliseconds;
        while (!answer.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            int b = _stream.ReadByte();
            Assert.True(b >= 0, "the server closed the connection during the upgrade: " + answer);
            answer.Append((char)b);
        }

        Assert.StartsWith("HTTP/1.1 101", answer.ToString());
    }
}
