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

    // A message over the size limit is refused and the rest of it read and dropped, as a datagram over the limit
    // would be, unless it runs on past this: then the connection is closed as sending a message too big.
    private const long OVERSIZED_CLOSE_LENGTH = 2L * NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE;

    private readonly int _idleTimeoutMs;

    // Cancelled once the peer has been silent for the time-out: armed at the upgrade, again after each message.
    private readonly CancellationTokenSource _idle;
    private WebSocket _socket = null!;
    private readonly Channel<byte[]> _sendQueue = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(SEND_QUEUE_LENGTH)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.DropWrite,
    });

    private readonly CancellationTokenSource _closing = new();

    // The status the connection is closed with: a normal closure, unless a message passed the size limit.
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;

    internal WebSocketNetworkPeer(string remoteAddress, ServerThreads threads, int idleTimeoutMs, TimeProvider time, RefusalLines lines)
        : base(threads)
    {
        RemoteAddress = remoteAddress;
        _idleTimeoutMs = idleTimeoutMs;
        _idle = new CancellationTokenSource(Timeout.InfiniteTimeSpan, time);
        _lines = lines;
    }

    /// <summary>The listener's throttles of the lines its peers write per refused message.</summary>
    internal sealed class RefusalLines
    {
        public readonly LogThrottle Oversized = new();
        public readonly LogThrottle Text = new();
    }

    private readonly RefusalLines _lines;

    /// <summary>The socket of the accepted connection; set once, before the peer is made. Its silence counts from here.</summary>
    internal void Attach(WebSocket socket)
    {
        _socket = socket;
        ArmIdle();
    }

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
        finally
        {
            _idle.Dispose();
            _sendQueue.Writer.TryComplete();
            await CloseAsync().ConfigureAwait(false);

            // The send loop ends with the queue; a send under way when the connection went may fail, and that is all.
            await sending.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            RaiseDisconnected();
        }
    }

    /// <summary>
    /// Reads messages until the connection closes, breaks, goes silent past the time-out or is disconnected from
    /// here. Those ends are ordinary (a flood of connections makes thousands a minute), so they come back as a plain
    /// return, not as an exception thrown through every await on the way.
    /// </summary>
    private async Task ReceiveLoopAsync(CancellationToken stopping)
    {
        // Small until a message needs more: an idle or unauthorized connection holds little.
        byte[] buffer = new byte[FIRST_RECEIVE_BUFFER];
        CancellationTokenSource idle = _idle;
        using CancellationTokenRegistration stop = stopping.UnsafeRegister(static s => ((CancellationTokenSource)s!).Cancel(), idle);
        CancellationToken token = idle.Token;
        bool armed = true;
        while (!token.IsCancellationRequested && _socket.State == WebSocketState.Open)
        {
            // The wait for the next message is the peer's silence (since the upgrade, then since its last message):
            // past the time-out it is disconnected.
            if (!armed)
            {
                if (!idle.TryReset())
                {
                    break;
                }

                ArmIdle();
            }

            armed = false;

            // Summed in 64 bits: a message of fragments may run past any 32-bit length.
            long length = 0;
            bool oversized = false;
            ValueWebSocketReceiveResult result;
            do
            {
                // Past the limit the rest of the message is read into the same chunk and thrown away.
                int offset = oversized ? 0 : (int)length;
                if (offset == buffer.Length)
                {
                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE + RECEIVE_CHUNK));
                }

                int count = Math.Min(RECEIVE_CHUNK, buffer.Length - offset);
                ValueWebSocketReceiveResult? received = await ReceiveAsync(buffer.AsMemory(offset, count), token).ConfigureAwait(false);
                if (received is not { } got)
                {
                    if (!stopping.IsCancellationRequested && idle.IsCancellationRequested)
                    {
                        Log.Info("WebSocket peer " + RemoteAddress + " sent nothing for " + _idleTimeoutMs + " ms: disconnected", Log.Type.Server);
                    }

                    return;
                }

                result = got;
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

                if (length > OVERSIZED_CLOSE_LENGTH)
                {
                    // One that runs on past twice the limit closes the connection there and then: the rest of it is
                    // never read (a client of this server never sends one; a hostile one may send gigabytes).
                    _closeStatus = WebSocketCloseStatus.MessageTooBig;
                    return;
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

    /// <summary>The next part of a message; none once the connection ended (closed, broken, silent or disconnected).</summary>
    private async ValueTask<ValueWebSocketReceiveResult?> ReceiveAsync(Memory<byte> into, CancellationToken token)
    {
        ValueTask<ValueWebSocketReceiveResult> receiving;
        try
        {
            receiving = _socket.ReceiveAsync(into, token);
        }
        catch (Exception ex) when (IsConnectionEnd(ex))
        {
            return null;
        }

        if (receiving.IsCompletedSuccessfully)
        {
            return receiving.Result;
        }

        Task<ValueWebSocketReceiveResult> pending = receiving.AsTask();
        await ((Task)pending).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        if (pending.IsCompletedSuccessfully)
        {
            return pending.Result;
        }

        // The ends of a connection; anything else is a fault of this code and goes on up.
        Exception? fault = pending.Exception?.InnerException;
        if (fault != null && !IsConnectionEnd(fault))
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
        }

        return null;
    }

    private void ArmIdle() => _idle.CancelAfter(_idleTimeoutMs > 0 ? _idleTimeoutMs : Timeout.Infinite);

    private static bool IsConnectionEnd(Exception ex) =>
        ex is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException;

    private async Task SendLoopAsync(CancellationToken token)
    {
        // The wait ends when the queue is completed as the connection ends; without a token the channel reuses one waiter.
        while (await _sendQueue.Reader.WaitToReadAsync(CancellationToken.None).ConfigureAwait(false))
        {
            while (_sendQueue.Reader.TryRead(out byte[]? data))
            {
                await _socket.SendAsync(data.AsMemory(), WebSocketMessageType.Binary, true, token).ConfigureAwait(false);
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
                await _socket.CloseOutputAsync(_closeStatus, null, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or IOException or ObjectDisposedException)
        {
        }
    }
}
