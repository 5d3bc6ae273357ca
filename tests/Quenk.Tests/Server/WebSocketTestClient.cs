/*
 * Connects to a WebSocket server on this machine and feeds its messages to the test client base as
 * datagrams. Connect opens the socket first and then starts the receive loop on a pool thread,
 * which passes complete messages to OnDatagram. SendRaw blocks its caller while a message goes
 * out. Dispose cancels the loop and waits briefly for it before the socket is released.
 */
using System.Net.WebSockets;
using Quenk.Tests.Support;

namespace Quenk.Tests.Server;

// Quenk has a Task of its own (the framework's asynchronous step); here Task is the platform one.
using Task = System.Threading.Tasks.Task;

/// <summary>A WebSocket client: one binary message per datagram.</summary>
internal sealed class WebSocketTestClient : TestClient
{
    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// ClientWebSocket allows one outstanding send at a time, so senders on different threads must
    /// take turns.
    /// </summary>
    private readonly object _sendLock = new();
    private Task? _receiving;

    public override bool IsConnected => _socket.State == WebSocketState.Open;

    public static WebSocketTestClient Connect(int port)
    {
        var client = new WebSocketTestClient();
        client._socket.ConnectAsync(new Uri("ws://127.0.0.1:" + port + "/"), CancellationToken.None).Wait(Wait.LIMIT);
        Assert.True(client.IsConnected, "the WebSocket connection");
        // Started only once the socket is open, because the loop ends at once in any other state.
        client._receiving = Task.Run(client.ReceiveLoopAsync);
        return client;
    }

    public override void SendRaw(byte[] datagram, bool reliable = true)
    {
        lock (_sendLock)
        {
            _socket.SendAsync(datagram, WebSocketMessageType.Binary, true, CancellationToken.None).Wait(Wait.LIMIT);
        }
    }

    public override void Dispose()
    {
        _stop.Cancel();
        try
        {
            _receiving?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        _socket.Dispose();
    }

    private async Task ReceiveLoopAsync()
    {
        byte[] buffer = new byte[1 << 20];
        try
        {
            while (_socket.State == WebSocketState.Open)
            {
                int length = 0;
                WebSocketReceiveResult result;
                // One message can arrive in several pieces. Each read continues at the offset
                // where the last one ended: pieces of 100 and 50 bytes leave length at 150.
                do
                {
                    result = await _socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), _stop.Token);
                    length += result.Count;
                }
                while (!result.EndOfMessage);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }

                // Copied out because the next message overwrites the same buffer.
                OnDatagram(buffer.AsSpan(0, length).ToArray());
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException)
        {
        }
    }
}
