/*
 * Follows a client connection through its life: starting, being refused, being closed by either
 * side and starting again. Most tests use a ClientHarness, whose FramesUntil calls the engine's
 * Update until a condition holds and whose Statuses list records each reported status since
 * construction. Status changes that depend on the server need such frames, while refusals to start
 * show at once in the return value of StartConnect. The last two tests use a bare NetworkEngine
 * without a server. Log lines are matched by literal text, so rewording a message breaks these
 * tests.
 */
using Quenk.Client.Network;
using Quenk.Network;
using Quenk.Network.TransmitProtocol;
using Quenk.Tests.Core;
using Quenk.Tests.Operations;
using Status = Quenk.Client.Network.NetworkEngine.Status;

namespace Quenk.Tests.Client;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so this class takes turns with the
/// others that name it, such as DatagramTests.
/// </summary>
[Collection(nameof(GlobalClockCollection))]
public sealed class ConnectionTests
{
    [Fact]
    public void Connecting_reports_in_process_then_connected()
    {
        using LogCapture log = LogCapture.Begin();
        using var client = new ClientHarness();

        client.Connect();

        Assert.Equal(new[] { Status.ConnectionInProcess, Status.Connected }, client.Statuses);
        Assert.True(log.Contains("UDPSocket Connecting to 127.0.0.1:" + client.Server.Port, Log.Level.Info));
        Assert.True(log.Contains("ClientPeer created, protocol = Udp, host = 127.0.0.1, port = " + client.Server.Port + ", exchange = Binary encryption = True"));
        Assert.True(log.Contains("NetworkEngine changed status to Connected", Log.Level.Info));
    }

    [Fact]
    public void A_second_StartConnect_while_connecting_or_connected_returns_false_and_keeps_the_connection()
    {
        using LogCapture log = LogCapture.Begin();
        using var client = new ClientHarness();

        Assert.True(client.StartConnect());
        // No frame has run since the first call, so the engine is still connecting when it is
        // asked again.
        Assert.False(client.StartConnect());
        Assert.True(log.Contains("Cannot OpenConnection because Status =ConnectionInProcess", Log.Level.Error));

        client.FramesUntil(client.Engine.IsConnected, "the connection");
        Assert.False(client.StartConnect());
        Assert.True(log.Contains("Cannot OpenConnection because Status =Connected", Log.Level.Error));

        Assert.True(client.Engine.IsConnected());
        // A request that arrives over the connection shows that the refused calls did not break
        // it, and the single peer at the server shows that they did not open another.
        Assert.True(client.Engine.Send(new TimeSyncRequest()));
        Assert.IsType<TimeSyncRequest>(Assert.Single(client.RequestsWhen(1)));
        Assert.Equal(1, client.Server.ConnectedPeers);
        Assert.Equal(new[] { Status.ConnectionInProcess, Status.Connected }, client.Statuses);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_request_sent_the_moment_the_connection_is_reported_is_answered(bool transportOnUpdate)
    {
        using var client = new ClientHarness(transportOnUpdate: transportOnUpdate);
        SendRequestTask? task = null;
        // Sends from inside the status callback, the first moment a caller can learn of the
        // connection. An engine that reported Connected before it was able to send would fail
        // here.
        client.Engine.StatusChanged += status =>
        {
            if (status == Status.Connected)
            {
                var request = new EchoRequest();
                request.Number.Value = 12;
                task = new SendRequestTask(request, _ => { }, client.Engine);
                task.Launch();
            }
        };

        Assert.True(client.StartConnect());
        // The task stays null until Connected is reported; the comparison with true makes null
        // count as not ended, so the frames go on.
        client.FramesUntil(() => task?.IsEnded == true, "the answer");

        Assert.Equal(Task.State.Completed, task!.CurrentState);
        // The server copies the request's number into its answer, so 12 ties the response to this
        // request.
        Assert.Equal(12, Assert.IsType<EchoResponse>(task.Response).Number.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disconnect_by_the_server_is_reported_and_sending_then_fails(bool transportOnUpdate)
    {
        using LogCapture log = LogCapture.Begin();
        using var client = new ClientHarness(transportOnUpdate: transportOnUpdate).Connect();

        client.Server.DisconnectAll();
        // The client learns of the disconnect only while frames run, in both transport modes, so
        // the status is awaited rather than read at once.
        client.FramesUntil(() => client.Engine.CurrentStatus == Status.Disconnected, "the disconnect");

        Assert.Equal(new[] { Status.ConnectionInProcess, Status.Connected, Status.Disconnected }, client.Statuses);
        Assert.True(log.Contains("UdpSocket OnPeerDisconnected", Log.Level.Info));
        // Sending without a connection returns false and logs an error; it does not throw.
        Assert.False(client.Engine.Send(new TimeSyncRequest()));
        Assert.True(log.Contains("Cannot send request", Log.Level.Error));
        Assert.False(log.Contains("allready disconnected"));
    }

    [Fact]
    public void A_reconnect_started_by_a_status_handler_is_told_after_the_disconnect_to_every_observer()
    {
        using var client = new ClientHarness().Connect();
        // This handler is registered before the one that fills the heard list, so StartConnect
        // runs while the news of the disconnect is still being passed round. If the engine
        // announced the new attempt on the spot, the list would get ConnectionInProcess before
        // Disconnected.
        client.Engine.StatusChanged += status =>
        {
            if (status == Status.Disconnected)
            {
                client.StartConnect();
            }
        };
        var heard = new List<Status>();
        client.Engine.StatusChanged += heard.Add;
        var clientEvents = new List<Status>();
        // Listens to the same changes as client events, a second channel that must keep the same
        // order.
        var observer = new Quenk.Client.EventObserver<NetworkEngineEvent>();
        observer.Subscribe(e => clientEvents.Add(e.Status));

        try
        {
            client.Server.DisconnectAll();
            // IsConnected alone is not enough, because it still holds until the client notices the
            // disconnect. The list was attached after the first connection, so a full cycle adds
            // exactly three entries.
            client.FramesUntil(() => client.Engine.IsConnected() && heard.Count == 3, "the reconnect");
        }
        finally
        {
            // The subscription sits in the shared dispatcher and would outlast this test, so it is
            // removed even when the wait fails.
            observer.Unsubscribe();
        }

        var expected = new[] { Status.Disconnected, Status.ConnectionInProcess, Status.Connected };
        Assert.Equal(expected, heard);
        Assert.Equal(expected, clientEvents);
    }

    [Fact]
    public void Closing_the_connection_tells_the_server_and_a_new_connection_can_follow()
    {
        using var client = new ClientHarness().Connect();

        client.Engine.CloseConnection();

        // The client's own status changes within CloseConnection, without a frame; the server
        // hears of it later, which is why the next step waits.
        Assert.Equal(Status.Disconnected, client.Engine.CurrentStatus);
        client.FramesUntil(() => client.Server.ConnectedPeers == 0, "the server to see the disconnect");
        // Connect waits for exactly one peer at the server, so the old peer has to be gone first
        // or it would disturb that count.
        client.Connect();
        Assert.Equal(
            new[] { Status.ConnectionInProcess, Status.Connected, Status.Disconnected, Status.ConnectionInProcess, Status.Connected },
            client.Statuses);
    }

    [Fact]
    public void A_wrong_connection_key_never_connects()
    {
        using var client = new ClientHarness(serverConnectionKey: "a-key-the-client-does-not-know");

        // True means only that the attempt began. The refusal comes later, as a change from
        // ConnectionInProcess to Disconnected, without Connected in between.
        Assert.True(client.StartConnect());
        client.FramesUntil(() => client.Engine.CurrentStatus == Status.Disconnected, "the refusal");

        Assert.Equal(new[] { Status.ConnectionInProcess, Status.Disconnected }, client.Statuses);
        Assert.Equal(0, client.Server.ConnectedPeers);
    }

    [Fact]
    public void Without_internet_StartConnect_returns_false_and_stays_disconnected()
    {
        using LogCapture log = LogCapture.Begin();
        using var client = new ClientHarness(isInternetAvailable: () => false);

        // The availability callback is asked before any status changes, so the list stays empty
        // instead of showing a short-lived attempt.
        Assert.False(client.StartConnect());

        Assert.Equal(Status.Disconnected, client.Engine.CurrentStatus);
        Assert.Empty(client.Statuses);
        Assert.True(log.Contains("Cant connect to server, no internet", Log.Level.Info));
    }

    /// <summary>
    /// Each case fails for its own reason: no protocol chosen, a protocol without a socket, an
    /// exchange other than binary. The third value is a fragment of the expected log line, and its
    /// trailing space counts.
    /// </summary>
    [Theory]
    [InlineData(ConnectionProtocol.Undefined, ExchangeType.Binary, "Error on StartConnect, protocol undefined ")]
    [InlineData(ConnectionProtocol.Tcp, ExchangeType.Binary, "Cannot OpenConnection: the Tcp protocol has no socket")]
    [InlineData(ConnectionProtocol.Udp, ExchangeType.Json, "Cannot OpenConnection: only the binary exchange")]
    public void A_connection_that_cannot_start_returns_false_and_stays_disconnected(ConnectionProtocol protocol, ExchangeType exchange, string line)
    {
        using LogCapture log = LogCapture.Begin().Expect("Cannot OpenConnection");
        var engine = new NetworkEngine();
        engine.Init(TestFactory.Create());

        Assert.False(engine.StartConnect(new ConnectionConfig("127.0.0.1", 6060, protocol, exchange, null)));

        Assert.Equal(Status.Disconnected, engine.CurrentStatus);
        Assert.True(log.Contains(line));
        // An update after a refused start must do no harm; the test passes if this call does not
        // throw.
        engine.Update();
    }

    [Fact]
    public void An_empty_host_is_logged_and_the_attempt_goes_on()
    {
        using LogCapture log = LogCapture.Begin();
        var engine = new NetworkEngine();
        engine.Init(TestFactory.Create());

        bool started = engine.StartConnect(new ConnectionConfig(string.Empty, 6060, ConnectionProtocol.Udp, ExchangeType.Binary, null));

        Assert.True(log.Contains("Error on StartConnect, target host is null ", Log.Level.Info));
        // Whether the attempt can start with an empty host is left open. The test requires only
        // that the status agrees with the returned value, and that closing ends in Disconnected
        // either way.
        Assert.Equal(started ? Status.ConnectionInProcess : Status.Disconnected, engine.CurrentStatus);
        engine.CloseConnection();
        Assert.Equal(Status.Disconnected, engine.CurrentStatus);
    }
}
