using Quenk.Network;
using System.Net.WebSockets;
using System.Threading.Channels;
using Quenk.Network.TransmitProtocol;

namespace Quenk.Server.Network.Tcp;

// Quenk has a Task of its own (the framework's asynchronous step); here Task is the platform one.
using Task = System.Threading.Tasks.Task;

/// <summary>
/// A connection of the WebSocket listener: one binary message is one datagram. Sends go through a
/// queue of their own, so a slow client never holds a write thread.
/// </summary>
public sealed class WebSocketNetworkPeer : NetworkTransportPeer
{
    private const int SEND_QUEUE_LENGTH = 4096;
    private const int RECEIVE_CHUNK = 8192;
    private const int FIRST_RECEIVE_BUFFER = 1024;

    private readonly int _idleTimeoutMs;
    private WebSocket _socket = null!;
    private readonly Channel<byte[]> _sendQueue = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(SEND_QUEUE_LENGTH)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.DropWrite,
    });

    private readonly CancellationTokenSource _closing = new();

    internal WebSocketNetworkPeer(string remoteAddress, ServerThreads threads, int idleTimeoutMs, RefusalLines lines)
        : base(threads)
    {
        RemoteAddress = remoteAddress;
        _idleTimeoutMs = idleTimeoutMs;
        _lines = lines;
    }

    /// <summary>The listener's throttles of the lines its peers write per refused message.</summary>
    internal sealed class RefusalLines
    {
        public readonly LogThrottle Oversized = new();
        public readonly LogThrottle Text = new();
    }

    private readonly RefusalLines _lines;

    /// <summary>The socket of the accepted connection; set once, before the peer is made.</summary>
    internal void Attach(WebSocket socket) => _socket = socket;

    public override ConnectionProtocol Protocol => ConnectionProtocol.Tcp;

    public override string RemoteAddress { get; }

    /// <summary>Queues a copy: the send loop writes it later, and the caller's bytes are its own again at once.</summary>
    public override void Send(ReadOnlySpan<byte> data, DeliveryMode mode)
    {
        if (!IsDisconnected && !_sendQueue.Writer.TryWrite(data.ToArray()))
        {
            Log.Error("WebSocket send queue of " + RemoteAddress + " is full; a datagram is dropped", Log.Type.Server);
        }
    }

    public override void Disconnect() => _closing.Cancel();

    /// <summary>Reads messages until the connection ends, then reports the disconnection.</summary>
    internal async Task RunAsync(CancellationToken stopping)
    {
        using CancellationTokenSource linked = CancellationTokenSource.CreateLinkedTokenSource(stopping, _closing.Token);
        Task sending = SendLoopAsync(linked.Token);
        try
        {
            await ReceiveLoopAsync(linked.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or IOException)
        {
        }
        finally
        {
            _sendQueue.Writer.TryComplete();
            await CloseAsync().ConfigureAwait(false);
            try
            {
                await sending.ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or IOException or ObjectDisposedException)
            {
            }

            RaiseDisconnected();
        }
    }

    private async Task ReceiveLoopAsync(CancellationToken stopping)
    {
        // Small until a message needs more: an idle or unauthorized connection holds little.
        byte[] buffer = new byte[FIRST_RECEIVE_BUFFER];
        using CancellationTokenSource idle = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        CancellationToken token = idle.Token;
        while (!token.IsCancellationRequested && _socket.State == WebSocketState.Open)
        {
            // The wait for the next message is the peer's silence: past the time-out it is disconnected.
            if (!idle.TryReset())
            {
                break;
            }

            idle.CancelAfter(_idleTimeoutMs > 0 ? _idleTimeoutMs : Timeout.Infinite);

            // Summed in 64 bits: a message of fragments may run past any 32-bit length.
            long length = 0;
            bool oversized = false;
            WebSocketReceiveResult result;
            do
            {
                // Past the limit the rest of the message is read into the same chunk and thrown away.
                int offset = oversized ? 0 : (int)length;
                if (offset == buffer.Length)
                {
                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE + RECEIVE_CHUNK));
                }

                int count = Math.Min(RECEIVE_CHUNK, buffer.Length - offset);
                try
                {
                    result = await _socket.ReceiveAsync(new ArraySegment<byte>(buffer, offset, count), token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!stopping.IsCancellationRequested && idle.IsCancellationRequested)
                {
                    Log.Info("WebSocket peer " + RemoteAddress + " sent nothing for " + _idleTimeoutMs + " ms: disconnected", Log.Type.Server);
                    throw;
                }
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }

                length += result.Count;
                if (!oversized && length > NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE)
                {
                    // Refused as the fragments add up, with the same line as a whole datagram over the limit.
                    oversized = true;
                    IsAcceptedSize(length, RemoteAddress, _lines.Oversized);
                }
            }
            while (!result.EndOfMessage);

            if (oversized)
            {
                continue;
            }

            if (result.MessageType != WebSocketMessageType.Binary)
            {
                if (_lines.Text.Pass(out long held))
                {
                    Log.Warning("Ignored a text message from " + RemoteAddress + LogThrottle.Tail(held), Log.Type.Server);
                }

                continue;
            }

            RaiseReceived(buffer.AsSpan(0, (int)length));
        }
    }

    private async Task SendLoopAsync(CancellationToken token)
    {
        while (await _sendQueue.Reader.WaitToReadAsync(token).ConfigureAwait(false))
        {
            while (_sendQueue.Reader.TryRead(out byte[]? data))
            {
                await _socket.SendAsync(data, WebSocketMessageType.Binary, true, token).ConfigureAwait(false);
            }
        }
    }

    private async Task CloseAsync()
    {
        try
        {
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or IOException or ObjectDisposedException)
        {
        }
    }
}
