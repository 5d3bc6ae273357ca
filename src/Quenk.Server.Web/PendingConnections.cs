using System.IO.Pipelines;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Connections;

namespace Quenk.Server.Network.Tcp;

/// <summary>
/// Accepted connections that have not sent their HTTP request yet, oldest first. A connection waits here for its
/// first bytes before any of the HTTP layer is made for it, so a flood of connections that never send costs the
/// transport's own objects only, and closing one that waits here throws nothing. Past the limit the oldest is closed:
/// a real client sends its upgrade request as soon as it is connected, so only connections that stay silent are ever
/// the oldest, and a flood of them cannot take the places that real clients need. One that has not sent its request
/// within the handshake time-out is closed too. Once its first bytes came the HTTP layer reads them, and the
/// connection still counts here until its request has been read.
/// </summary>
internal sealed class PendingConnections : IDisposable
{
    private readonly int _max;
    private readonly TimeSpan _timeout;
    private readonly TimeProvider _time;
    private readonly object _lock = new();
    private readonly Dictionary<string, Entry> _waiting = new();

    // In the order they came; those that sent their request or ended leave when they come to the front.
    private readonly Queue<Entry> _byAge = new();
    private readonly LogThrottle _line = new();
    private readonly ITimer? _sweep;

    /// <param name="max">Connections that may wait at once; 0 or less: no limit.</param>
    /// <param name="timeoutMs">How long a connection may take to send its request; 0 or less: no time-out.</param>
    /// <param name="time">The clock the time-out runs on: its timer sweeps the waiting connections a few times per time-out.</param>
    public PendingConnections(int max, int timeoutMs, TimeProvider time)
    {
        _max = max;
        _timeout = TimeSpan.FromMilliseconds(Math.Max(0, timeoutMs));
        _time = time;
        if (timeoutMs > 0)
        {
            var period = TimeSpan.FromMilliseconds(Math.Clamp(timeoutMs / 4, 50, 1000));
            _sweep = time.CreateTimer(static pending => ((PendingConnections)pending!).Sweep(), this, period, period);
        }
    }

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _waiting.Count;
            }
        }
    }

    /// <summary>
    /// Waits for the connection's first bytes and leaves them unread for the HTTP layer; false when it was closed
    /// first (past the limit, silent past the time-out) or ended without sending anything. Its wait's state is pooled:
    /// a flood of silent connections makes thousands a second, each waiting here; await it once.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<bool> WaitForFirstBytesAsync(ConnectionContext connection)
    {
        Entry entry = Add(connection);
        PipeReader input = connection.Transport.Input;
        bool sent;
        try
        {
            ReadResult result = await input.ReadAsync().ConfigureAwait(false);
            sent = !result.IsCanceled && !result.Buffer.IsEmpty;
            input.AdvanceTo(result.Buffer.Start);
        }
        catch (Exception ex) when (ex is ConnectionAbortedException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The listener stopping, or the connection broken.
            sent = false;
        }

        lock (_lock)
        {
            if (!entry.Closed && sent)
            {
                entry.Handed = true;
                return true;
            }
        }

        Remove(connection.ConnectionId);
        return false;
    }

    /// <summary>The connection sent its request, or ended.</summary>
    public void Remove(string connectionId)
    {
        lock (_lock)
        {
            _waiting.Remove(connectionId);
        }
    }

    /// <summary>Closes the connections that have waited past the time-out; the timer calls it.</summary>
    private void Sweep()
    {
        List<Entry>? late = null;
        long now = _time.GetTimestamp();
        lock (_lock)
        {
            while (_byAge.TryPeek(out Entry? oldest) && (!IsCurrent(oldest) || _time.GetElapsedTime(oldest.Since, now) >= _timeout))
            {
                _byAge.Dequeue();
                if (IsCurrent(oldest))
                {
                    TakeOut(oldest);
                    (late ??= new()).Add(oldest);
                }
            }
        }

        late?.ForEach(Close);
    }

    public void Dispose() => _sweep?.Dispose();

    private Entry Add(ConnectionContext connection)
    {
        var entry = new Entry(connection, _time.GetTimestamp());
        Entry? oldest = null;
        lock (_lock)
        {
            _waiting[connection.ConnectionId] = entry;
            _byAge.Enqueue(entry);
            while (_byAge.Count > 0 && !IsCurrent(_byAge.Peek()))
            {
                _byAge.Dequeue();
            }

            if (_max > 0 && _waiting.Count > _max)
            {
                oldest = _byAge.Dequeue();
                TakeOut(oldest);
            }
        }

        if (oldest != null)
        {
            if (_line.Pass(out long held))
            {
                Log.Info("Connection from " + oldest.Connection.RemoteEndPoint + " closed: " + _max + " connections were waiting to send their request"
                    + LogThrottle.Tail(held), Log.Type.Server);
            }

            Close(oldest);
        }

        return entry;
    }

    private bool IsCurrent(Entry entry) => _waiting.TryGetValue(entry.Connection.ConnectionId, out Entry? now) && ReferenceEquals(now, entry);

    // Under the lock: the entry leaves, and its wait (if it still waits) will not hand the connection on.
    private void TakeOut(Entry entry)
    {
        _waiting.Remove(entry.Connection.ConnectionId);
        entry.Closed = true;
    }

    // A connection still in its wait for its first bytes ends that wait (no exception anywhere); one handed to the
    // HTTP layer is aborted. Taken out first, so it is never handed on after this look.
    private static void Close(Entry entry)
    {
        if (entry.Handed)
        {
            entry.Connection.Abort();
        }
        else
        {
            entry.Connection.Transport.Input.CancelPendingRead();
        }
    }

    private sealed class Entry(ConnectionContext connection, long since)
    {
        public ConnectionContext Connection { get; } = connection;

        public long Since { get; } = since;

        // Both under the owner's lock.
        public bool Closed { get; set; }

        public bool Handed { get; set; }
    }
}
