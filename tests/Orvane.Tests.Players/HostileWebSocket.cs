using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orvane.Tests.Players;

/// <summary>
/// A raw TCP connection to the WebSocket port from a local address of its choice: it may stay silent before the
/// upgrade, upgrade and then trickle tiny messages, or send a message in fragments of its own choosing.
/// </summary>
public sealed class HostileWebSocket : IDisposable
{
    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;
    private readonly System.Random _random = new(7);

    private HostileWebSocket(TcpClient tcp)
    {
        _tcp = tcp;
        _stream = tcp.GetStream();
    }

    /// <summary>Connects from <paramref name="bind"/>; with <paramref name="upgrade"/> it also completes the WebSocket handshake.</summary>
    public static HostileWebSocket Open(int port, IPAddress bind, bool upgrade)
    {
        var tcp = new TcpClient(new IPEndPoint(bind, 0));
        tcp.Connect(IPAddress.Loopback, port);
        var socket = new HostileWebSocket(tcp);
        if (upgrade)
        {
            socket.Upgrade();
        }

        return socket;
    }

    /// <summary>True once the server closed the connection (or it broke).</summary>
    public bool IsClosed
    {
        get
        {
            try
            {
                Socket s = _tcp.Client;
                if (!s.Connected)
                {
                    return true;
                }

                if (s.Poll(0, SelectMode.SelectRead))
                {
                    if (s.Available == 0)
                    {
                        return true;
                    }

                    // Drain what the server sent (clock events, a close frame) and look again next time.
                    byte[] sink = new byte[s.Available];
                    s.Receive(sink);
                }

                return false;
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                return true;
            }
        }
    }

    /// <summary>One masked binary frame; <paramref name="first"/> false makes it a continuation, <paramref name="fin"/> false leaves the message open.</summary>
    public bool SendFrame(ReadOnlySpan<byte> payload, bool first = true, bool fin = true)
    {
        byte opcode = first ? (byte)0x2 : (byte)0x0;
        var frame = new List<byte>(payload.Length + 14) { (byte)((fin ? 0x80 : 0) | opcode) };
        if (payload.Length < 126)
        {
            frame.Add((byte)(0x80 | payload.Length));
        }
        else if (payload.Length <= ushort.MaxValue)
        {
            frame.Add(0x80 | 126);
            frame.Add((byte)(payload.Length >> 8));
            frame.Add((byte)payload.Length);
        }
        else
        {
            frame.Add(0x80 | 127);
            for (int shift = 56; shift >= 0; shift -= 8)
            {
                frame.Add((byte)((long)payload.Length >> shift));
            }
        }

        byte[] mask = new byte[4];
        _random.NextBytes(mask);
        frame.AddRange(mask);
        for (int i = 0; i < payload.Length; i++)
        {
            frame.Add((byte)(payload[i] ^ mask[i & 3]));
        }

        try
        {
            _stream.Write(frame.ToArray());
            return true;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads what the server sends, skipping its messages, until its close frame; the close's status code, or null
    /// when the connection ended without one or nothing came within the limit.
    /// </summary>
    public int? ReadCloseStatus(TimeSpan limit)
    {
        _tcp.ReceiveTimeout = (int)limit.TotalMilliseconds;
        try
        {
            while (true)
            {
                byte[] head = ReadExactly(2);
                int opcode = head[0] & 0x0f;
                long length = head[1] & 0x7f;
                if (length == 126)
                {
                    byte[] more = ReadExactly(2);
                    length = (more[0] << 8) | more[1];
                }
                else if (length == 127)
                {
                    byte[] more = ReadExactly(8);
                    length = 0;
                    foreach (byte b in more)
                    {
                        length = (length << 8) | b;
                    }
                }

                byte[] payload = ReadExactly((int)length);
                if (opcode == 0x8)
                {
                    return payload.Length >= 2 ? (payload[0] << 8) | payload[1] : null;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException)
        {
            return null;
        }
    }

    private byte[] ReadExactly(int count)
    {
        byte[] data = new byte[count];
        _stream.ReadExactly(data);
        return data;
    }

    public void Dispose() => _tcp.Dispose();

    private void Upgrade()
    {
        string request = "GET / HTTP/1.1\r\nHost: 127.0.0.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n";
        _stream.Write(Encoding.ASCII.GetBytes(request));
        var answer = new StringBuilder();
        _tcp.ReceiveTimeout = 10_000;
        while (!answer.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int b = _stream.ReadByte();
            if (b < 0)
            {
                throw new IOException("the server closed the connection during the upgrade: " + answer);
            }

            answer.Append((char)b);
        }

        if (!answer.ToString().StartsWith("HTTP/1.1 101", StringComparison.Ordinal))
        {
            throw new IOException("the upgrade was refused: " + answer.ToString().Split('\r')[0]);
        }
    }
}
