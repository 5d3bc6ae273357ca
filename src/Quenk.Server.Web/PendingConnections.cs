using Microsoft.AspNetCore.Connections;

namespace Quenk.Server.Network.Tcp;

/// <summary>
/// Accepted connections that have not sent their HTTP request yet, oldest first. Past the limit the oldest is
/// closed: a real client sends its upgrade request as soon as it is connected, so only connections that stay silent
/// are ever the oldest, and a flood of them cannot take the places that real clients need.
/// </summary>
internal sealed class PendingConnections
{
    private readonly int _max;
    private readonly object _lock = new();
    private readonly Dictionary<string, ConnectionContext> _waiting = new();

    // In the order they came; those that sent their request or ended leave when they come to the front.
    private readonly Queue<ConnectionContext> _byAge = new();
    private readonly LogThrottle _line = new();

    /// <param name="max">Connections that may wait at once; 0 or less: no limit.</param>
    public PendingConnections(int max)
    {
        _max = max;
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

    public void Add(ConnectionContext connection)
    {
        if (_max <= 0)
        {
            return;
        }

        ConnectionContext? oldest = null;
        lock (_lock)
        {
            _waiting[connection.ConnectionId] = connection;
            _byAge.Enqueue(connection);
            while (_byAge.Count > 0 && !_waiting.ContainsKey(_byAge.Peek().ConnectionId))
            {
                _byAge.Dequeue();
            }

            if (_waiting.Count > _max)
            {
                oldest = _byAge.Dequeue();
                _waiting.Remove(oldest.ConnectionId);
            }
        }

        if (oldest != null)
        {
            if (_line.Pass(out long held))
            {
                Log.Info("Connection from " + oldest.RemoteEndPoint + " closed: " + _max + " connections were waiting to send their request"
                    + LogThrottle.Tail(held), Log.Type.Server);
            }

            oldest.Abort();
        }
    }

    /// <summary>The connection sent its request, or ended.</summary>
    public void Remove(string connectionId)
    {
        lock (_lock)
        {
            _waiting.Remove(connectionId);
        }
    }
}
