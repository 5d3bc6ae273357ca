using System.Buffers;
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

    private WebSocket _socket = null!;

    // The connection's input, which ends the pending receive with nothing thrown (see EndableInput).
    private EndableInput _input = null!;
    private readonly Channel<byte[]> _sendQueue = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(SEND_QUEUE_LENGTH)
    {
        SingleReader = true,
        // A full queue refuses the datagram (DropWrite would take it, drop it and say it was written).
        FullMode = BoundedChannelFullMode.Wait,
    });

    // Ends the connection: cancelled by Disconnect (the engine's stop calls it too) or once the peer has been silent
    // for the time-out, on the listener's clock (armed at the upgrade, again after each message); its cancellation
    // ends the input. One source for all of them, and one buffer from the shared pool: a flood of connections makes
    // and drops hundreds a second.
    private readonly CancellationTokenSource _ending;

    // Set by Disconnect: a cancellation without it is the connection's silence.
    private volatile bool _endAsked;

    // Set as the connection ends: later sends are dropped without a word, and the send loop stops at the next datagram.
    private volatile bool _sendsEnded;

    // Queued as the connection ends to wake the send loop, never sent: completing the channel instead would make two
    // exceptions (unthrown) for every connection of a flood.
    private static readonly byte[] EndOfSends = [];

    // The status the connection is closed with: a normal closure, unless a message passed the size limit.
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;

    internal WebSocketNetworkPeer(string remoteAddress, ServerThreads threads, int idleTimeoutMs, TimeProvider time, RefusalLines lines)
        : base(threads)
    {
        RemoteAddress = remoteAddress;
        _idleTimeoutMs = idleTimeoutMs;
        _ending = new CancellationTokenSource(Timeout.InfiniteTimeSpan, time);
        _ending.Token.UnsafeRegister(static peer => ((WebSocketNetworkPeer)peer!)._input?.End(), this);
        _lines = lines;
    }

    /// <summary>The listener's throttles of the lines its peers write per refused message or silent connection.</summary>
    internal sealed class RefusalLines
    {
        public readonly LogThrottle Oversized = new();
        public readonly LogThrottle Text = new();
        public readonly LogThrottle Silent = new();
        public readonly LogThrottle SendQueueFull = new();
    }

    private readonly RefusalLines _lines;

    /// <summary>
    /// The socket of the accepted connection and the input it reads; set once, before the peer is made. Its silence
    /// counts from here.
    /// </summary>
    internal void Attach(WebSocket socket, EndableInput input)
    {
        _socket = socket;
        _input = input;
        ArmIdle();
    }

    public override ConnectionProtocol Protocol => ConnectionProtocol.Tcp;

    public override string RemoteAddress { get; }

    /// <summary>
    /// Queues a copy: the send loop writes it later, and the caller's bytes are its own again at once. A connection
    /// that is ending takes no more.
    /// </summary>
    public override void Send(ReadOnlySpan<byte> data, DeliveryMode mode)
    {
        if (IsDisconnected || _sendsEnded)
        {
            return;
        }

        if (_sendQueue.Writer.TryWrite(data.ToArray()) || _sendsEnded)
        {
            return;
        }

        if (_lines.SendQueueFull.Pass(out long held))
        {
            Log.Error("WebSocket send queue of " + RemoteAddress + " is full; a datagram is dropped" + LogThrottle.Tail(held), Log.Type.Server);
        }
    }

    public override void Disconnect()
    {
        _endAsked = true;
        try
        {
            _ending.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The connection has ended already.
        }
    }

    /// <summary>Reads messages until the connection ends or <paramref name="stopping"/> is cancelled, then reports the disconnection.</summary>
    internal async Task RunAsync(CancellationToken stopping)
    {
        Task sending;
        using (stopping.UnsafeRegister(static peer => ((WebSocketNetworkPeer)peer!).Disconnect(), this))
        {
            sending = SendLoopAsync(_ending.Token);
            try
            {
                await ReceiveLoopAsync(_ending.Token).ConfigureAwait(false);
            }
            finally
            {
                _sendsEnded = true;
                _sendQueue.Writer.TryWrite(EndOfSends);
                await CloseAsync().ConfigureAwait(false);

                // A send under way when the connection went may fail, and that is all.
                await sending.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            }
        }

        EndedHere = _ending.IsCancellationRequested;
        _ending.Dispose();
        RaiseDisconnected();
    }

    /// <summary>True once the server ended the connection (disconnected it, or it went silent past the time-out).</summary>
    internal bool EndedHere { get; private set; }

    /// <summary>
    /// Reads messages until the connection closes, breaks, goes silent past the time-out or is disconnected from
    /// here. Those ends are ordinary (a flood of connections makes thousands a minute), so each comes back as a
    /// plain return here, not as an exception thrown on through every await above.
    /// </summary>
    private async Task ReceiveLoopAsync(CancellationToken token)
    {
        // Small until a message needs more: an idle or unauthorized connection holds little.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(FIRST_RECEIVE_BUFFER);
        try
        {
            bool armed = true;
            while (!token.IsCancellationRequested && _socket.State == WebSocketState.Open)
            {
                // The wait for the next message is the peer's silence (since the upgrade, then since its last message):
                // past the time-out it is disconnected.
                if (!armed)
                {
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
                        buffer = Grown(buffer, offset);
                    }

                    int count = Math.Min(RECEIVE_CHUNK, buffer.Length - offset);
                    try
                    {
                        // No token: the end of the connection comes as the close frame its input hands on.
                        result = await _socket.ReceiveAsync(buffer.AsMemory(offset, count), CancellationToken.None).ConfigureAwait(false);
                    }
                    catch (Exception ex) when (IsConnectionEnd(ex))
                    {
                        return;
                    }

                    // Once the connection is ended its input hands on a close frame, which a message under way takes
                    // as its own last bytes: nothing read from then on is the client's.
                    if (result.MessageType == WebSocketMessageType.Close || token.IsCancellationRequested)
                    {
                        return;
                    }

                    length += result.Count;
                    if (!oversized && length > NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE)
                    {
                        // Refused as the fragments add up, with the same line as a whole datagram over the limit.
                        oversized = true;
                        IsAcceptedSize(length, this, _lines.Oversized);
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
        finally
        {
            // The time-out may pass while a receive is under way or just before the next one begins: either way the
            // peer went silent, and says so, unless the server ended it.
            if (!_endAsked && token.IsCancellationRequested && _lines.Silent.Pass(out long held))
            {
                Log.Info("WebSocket peer " + RemoteAddress + " sent nothing for " + _idleTimeoutMs + " ms: disconnected"
                    + LogThrottle.Tail(held), Log.Type.Server);
            }

            // The idle time-out is over with the reading: the close that follows has its own.
            _ending.CancelAfter(Timeout.Infinite);
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>A buffer twice as long (up to what a message over the limit needs), holding the first <paramref name="used"/> bytes.</summary>
    private static byte[] Grown(byte[] buffer, int used)
    {
        byte[] bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE + RECEIVE_CHUNK));
        buffer.AsSpan(0, used).CopyTo(bigger);
        ArrayPool<byte>.Shared.Return(buffer);
        return bigger;
    }

    private void ArmIdle()
    {
        if (_idleTimeoutMs > 0)
        {
            _ending.CancelAfter(_idleTimeoutMs);
        }
    }

    private static bool IsConnectionEnd(Exception ex) =>
        ex is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException;

    private async Task SendLoopAsync(CancellationToken token)
    {
        // Without a token the channel reuses one waiter. Once the connection is ending what is still queued is dropped.
        while (await _sendQueue.Reader.WaitToReadAsync(CancellationToken.None).ConfigureAwait(false))
        {
            while (_sendQueue.Reader.TryRead(out byte[]? data))
            {
                if (_sendsEnded || token.IsCancellationRequested)
                {
                    return;
                }

                await _socket.SendAsync(data.AsMemory(), WebSocketMessageType.Binary, true, token).ConfigureAwait(false);
            }
        }
    }

    private async Task CloseAsync()
    {
        try
        {
            // One the server ended (disconnected, silent past the time-out) is closed with no close frame of its own.
            if (!_ending.IsCancellationRequested && _socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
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
