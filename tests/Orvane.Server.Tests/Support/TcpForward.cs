using System.Net;
using System.Net.Sockets;

namespace Orvane.Server.Tests.Support;

/// <summary>
/// A loopback TCP port that passes every connection on to another one: a database that "comes up" when it starts
/// listening, on a port a server was told about before.
/// </summary>
internal sealed class TcpForward : IDisposable
{
    private readonly TcpListener _listener;
    private readonly string _targetHost;
    private readonly int _targetPort;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _open = new();

    private TcpForward(int port, string targetHost, int targetPort)
    {
        _targetHost = targetHost;
        _targetPort = targetPort;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        _ = AcceptAsync();
    }

    /// <summary>A loopback port nothing listens on now (free a moment ago).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Starts listening on <paramref name="port"/> and passes each connection on to the target.</summary>
    public static TcpForward Open(int port, string targetHost, int targetPort) => new(port, targetHost, targetPort);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_open)
        {
            foreach (TcpClient client in _open)
            {
                client.Dispose();
            }
        }

        _stop.Dispose();
    }

    private async System.Threading.Tasks.Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                inbound = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            _ = PassAsync(inbound);
        }
    }

    private async System.Threading.Tasks.Task PassAsync(TcpClient inbound)
    {
        var outbound = new TcpClient();
        lock (_open)
        {
            _open.Add(inbound);
            _open.Add(outbound);
        }

        try
        {
            await outbound.ConnectAsync(_targetHost, _targetPort, _stop.Token);
            NetworkStream a = inbound.GetStream();
            NetworkStream b = outbound.GetStream();
            await System.Threading.Tasks.Task.WhenAny(a.CopyToAsync(b, _stop.Token), b.CopyToAsync(a, _stop.Token));
        }
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or IOException or SocketException)
        {
        }
        finally
        {
            inbound.Dispose();
            outbound.Dispose();
        }
    }
}
