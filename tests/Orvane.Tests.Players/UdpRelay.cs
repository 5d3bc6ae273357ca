using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Orvane.Tests.Players;

/// <summary>
/// A lossy, slow network between clients and a server on 127.0.0.1: clients send to <see cref="Port"/>, each client
/// gets an upstream socket of its own towards the server (so the server sees one peer per client), and every datagram
/// either way is dropped with probability <c>loss</c> or delivered <c>delayMs</c> later. The drops come from a seeded
/// random source, so one seed gives one pattern of drops for one order of datagrams.
/// </summary>
public sealed class UdpRelay : IDisposable
{
    private readonly IPEndPoint _server;
    private readonly double _loss;
    private readonly long _delayTicks;
    private readonly System.Random _random;
    private readonly Socket _front;
    private readonly Dictionary<EndPoint, Socket> _upstream = new();
    private readonly PriorityQueue<(Socket Via, byte[] Data, EndPoint To), long> _due = new();
    private readonly Thread _sender;
    private readonly CancellationTokenSource _stop = new();
    private long _forwarded;
    private long _dropped;

    public UdpRelay(int serverPort, double loss, int delayMs, int seed)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _loss = loss;
        _delayTicks = delayMs * Stopwatch.Frequency / 1000;
        _random = new System.Random(seed);
        _front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_front.LocalEndPoint!).Port;
        _ = Task.Run(() => ReceiveFromClients());
        _sender = new Thread(SendDue) { IsBackground = true, Name = "udp-relay" };
        _sender.Start();
    }

    /// <summary>Where clients connect instead of the server.</summary>
    public int Port { get; }

    public long Forwarded => Interlocked.Read(ref _forwarded);

    public long Dropped => Interlocked.Read(ref _dropped);

    private async Task ReceiveFromClients()
    {
        var buffer = new byte[65536];
        while (!_stop.IsCancellationRequested)
        {
            SocketReceiveFromResult got;
            try
            {
                got = await _front.ReceiveFromAsync(buffer, SocketFlags.None, new IPEndPoint(IPAddress.Any, 0), _stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                // A client went away (ICMP port unreachable on loopback): keep relaying for the others.
                continue;
            }

            Socket upstream;
            lock (_upstream)
            {
                if (!_upstream.TryGetValue(got.RemoteEndPoint, out upstream!))
                {
                    upstream = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    upstream.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                    _upstream.Add(got.RemoteEndPoint, upstream);
                    EndPoint client = got.RemoteEndPoint;
                    _ = Task.Run(() => ReceiveFromServer(upstream, client));
                }
            }

            Schedule(upstream, buffer.AsSpan(0, got.ReceivedBytes).ToArray(), _server);
        }
    }

    private async Task ReceiveFromServer(Socket upstream, EndPoint client)
    {
        var buffer = new byte[65536];
        while (!_stop.IsCancellationRequested)
        {
            SocketReceiveFromResult got;
            try
            {
                got = await upstream.ReceiveFromAsync(buffer, SocketFlags.None, new IPEndPoint(IPAddress.Any, 0), _stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }

            Schedule(_front, buffer.AsSpan(0, got.ReceivedBytes).ToArray(), client);
        }
    }

    private void Schedule(Socket via, byte[] data, EndPoint to)
    {
        lock (_due)
        {
            if (_random.NextDouble() < _loss)
            {
                _dropped++;
                return;
            }

            _due.Enqueue((via, data, to), Stopwatch.GetTimestamp() + _delayTicks);
            Monitor.Pulse(_due);
        }
    }

    // One thread hands out the datagrams whose delay is over, in the order they fall due.
    private void SendDue()
    {
        while (!_stop.IsCancellationRequested)
        {
            (Socket Via, byte[] Data, EndPoint To) next;
            lock (_due)
            {
                if (!_due.TryPeek(out next, out long dueAt))
                {
                    Monitor.Wait(_due, 100);
                    continue;
                }

                long wait = dueAt - Stopwatch.GetTimestamp();
                if (wait > 0)
                {
                    Monitor.Wait(_due, TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
                    continue;
                }

                _due.Dequeue();
                _forwarded++;
            }

            try
            {
                next.Via.SendTo(next.Data, next.To);
            }
            catch (SocketException)
            {
                // The far side is gone; the datagram is lost like any other.
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        lock (_due)
        {
            Monitor.PulseAll(_due);
        }

        _sender.Join(2000);
        _front.Dispose();
        lock (_upstream)
        {
            foreach (Socket socket in _upstream.Values)
            {
                socket.Dispose();
            }
        }
    }
}
