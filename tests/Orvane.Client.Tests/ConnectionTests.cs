/*
 * Runs the client's connection chain and its watcher against a test game server, frame by frame. A
 * ClientRig is built on the server's port, the chain is started, and the test advances frames
 * until a state, a status or a log line appears; TimeInfo.LocalTimestamp then measures how long it
 * took. The server can be told to refuse authorization or to withhold its verdict, which leads the
 * chain into its restart path. The watcher tests authorize first where they need a live
 * connection, then spoil the ping or dispose of the server.
 */
using Orvane.Client.ConnectionState;
using Orvane.Client.Tests.Support;
using Quenk.Client.Network;

namespace Orvane.Client.Tests;

public sealed class ConnectionTests
{
    [Fact]
    public void The_chain_connects_to_the_real_server_and_reaches_authorized_with_the_identity_it_gave()
    {
        using LogCapture log = LogCapture.Begin();
        using var server = new TestGameServer();
        using var client = new ClientRig(server.Port);

        client.Connection.StartConnection();
        Assert.True(client.Connection.ConnectionInProgress);
        client.FramesUntil(() => client.Connection.ConnectedProperly, "authorization");

        Assert.False(client.Connection.ConnectionInProgress);
        Assert.Equal(StateType.None, client.Connection.ConnectionState);
        Assert.True(client.Hero.Authenticated);
        Assert.StartsWith("Gość", client.Hero.UserName);
        Assert.True(client.Hero.UserId > 100);
        Assert.Equal(1, server.AuthRequests);
        Assert.Equal("127.0.0.1:" + server.Port, client.Connection.ConnectionConfig.EndPoint);
        Assert.True(log.Contains("Auth completed with successful == true"));
        Assert.True(log.Contains("Scenario completed chain"));
        Assert.Equal(0, log.Count(Log.Level.Error));
    }

    [Fact]
    public void A_refused_authorization_restarts_the_chain_after_growing_delays_capped_at_eight_seconds()
    {
        using LogCapture log = LogCapture.Begin();
        using var server = new TestGameServer(authorize: false);
        using var client = new ClientRig(server.Port);
        var waitsFrom = new List<long>();
        var attemptsAt = new List<long>();
        StateType previous = StateType.None;
        // A status event marks the start of each connect, while the start of each wait has no such
        // event here and is found by polling the state in every frame.
        client.Network.StatusChanged += status =>
        {
            if (status == NetworkEngine.Status.ConnectionInProcess)
            {
                attemptsAt.Add(TimeInfo.LocalTimestamp);
            }
        };

        client.Connection.StartConnection();
        client.FramesUntil(
            () =>
            {
                StateType state = client.Connection.ConnectionState;
                // The state lasts for many frames, so only the change into it is stamped; without
                // the comparison with the previous frame each waiting frame would add an entry.
                if (state == StateType.ServerSelection && previous != StateType.ServerSelection)
                {
                    waitsFrom.Add(TimeInfo.LocalTimestamp);
                }

                previous = state;
                // Seven attempts have six gaps between them, one for each expected delay.
                return attemptsAt.Count >= 7;
            },
            "seven attempts",
            20_000);

        // The delay doubles from 500 ms up to 8000 and then stays there. The first wait follows
        // the first attempt, so waitsFrom[0] pairs with attemptsAt[1], and waitsFrom[5] with
        // attemptsAt[6].
        long[] expected = { 500, 1000, 2000, 4000, 8000, 8000 };
        for (int i = 0; i < expected.Length; i++)
        {
            // From the frame the chain starts waiting to the frame of the next connect: the delay, within a frame or two.
            Assert.InRange(attemptsAt[i + 1] - waitsFrom[i], expected[i], expected[i] + 40);
            Assert.True(log.Contains("next attempt in " + expected[i] + " ms"), "no wait of " + expected[i] + " ms");
        }

        Assert.False(client.Hero.Authenticated);
        Assert.True(log.Contains("Auth completed with successful == false"));
        // Frames stop as soon as the seventh connect begins, so its authorization request need not
        // have reached the server; only the six before it are certain.
        Assert.True(server.AuthRequests >= 6);
    }

    [Fact]
    public void A_lost_server_shows_the_overlay_then_after_five_bad_waiting_checks_closes_and_shows_the_dialog_once()
    {
        // The clock-sync requests under way when the server goes fail on their time-out.
        using LogCapture log = LogCapture.Begin().Expect("BaseSendRequest:FailAfterTimeout");
        // Declared without using because the test disposes of the server halfway through, to play
        // the lost connection.
        var server = new TestGameServer();
        using var client = new ClientRig(server.Port);
        client.ConnectAndAuthorize();
        ConnectionWatcher watcher = client.AddWatcher();
        watcher.StartCheck();
        client.Engine.RunSeconds(5);
        Assert.False(watcher.IsShowConnectionProblem);

        // Taken before the server is disposed of; both the overlay and the dialog must show this
        // same address.
        string tried = "127.0.0.1:" + server.Port;
        server.Dispose();
        client.FramesUntil(() => !client.Network.IsConnected(), "the disconnect");
        client.Engine.RunUntil(() => watcher.IsShowConnectionProblem, 200);
        Assert.True(client.Engine.Shows(ConnectionProblemOverlay.TEXT));
        Assert.True(client.Engine.Shows(tried), "the overlay names the server " + tried);
        long overlayAt = TimeInfo.LocalTimestamp;

        client.Engine.RunUntil(() => watcher.IsShowDialog, 2000);
        // The dialog is due about twelve seconds after the overlay, with room for 100 ms early and
        // 200 ms late.
        Assert.InRange(TimeInfo.LocalTimestamp - overlayAt, 11_900, 12_200);
        // Another thirty seconds give a second dialog time to appear, which is what makes the
        // count of one below meaningful.
        client.Engine.RunSeconds(30);

        Assert.Equal(1, watcher.DialogsShown);
        Assert.Single(client.Engine.ScreenTexts, t => t.StartsWith("Some connection problem found!", StringComparison.Ordinal));
        Assert.True(client.Engine.Shows("The server tried: " + tried), "the dialog names the server " + tried);
        Assert.True(log.Contains("Orvane.Client.ConnectionWatcher: connection problem. Waiting for connect ..."));
        // The message starts with the Cyrillic letter U+0421, which looks like a Latin C; a search
        // typed with the Latin letter would not match.
        Assert.True(log.Contains("\u0421onnection lost with server", Log.Level.Error));

        client.Engine.Click("Ok");
        client.Engine.Frame();
        Assert.Equal(0, client.Engine.Host.Scenes.ActiveScene!.BuildIndex);
        Assert.False(watcher.IsShowConnectionProblem);
        Assert.True(log.Contains("Orvane.Client.ConnectionWatcher: connection problem not fixit. Leave ..."));
    }

    /// <summary>
    /// The two values lie on either side of the limit: 899 passes and 900 is already bad. Check is
    /// called directly, so one verdict decides and no timer is involved.
    /// </summary>
    [Theory]
    [InlineData(899, false)]
    [InlineData(900, true)]
    public void A_one_way_latency_of_900_ms_or_more_makes_a_check_bad(long ping, bool bad)
    {
        using LogCapture log = LogCapture.Begin();
        using var server = new TestGameServer();
        using var client = new ClientRig(server.Port);
        client.ConnectAndAuthorize();
        ConnectionWatcher watcher = client.AddWatcher();
        client.TimeSync.CurrentPingTimestamp = ping;

        watcher.Check();

        Assert.Equal(bad, watcher.IsShowConnectionProblem);
    }

    [Fact]
    public void A_good_waiting_check_hides_the_overlay_and_restores_normal_checking()
    {
        using LogCapture log = LogCapture.Begin();
        using var server = new TestGameServer();
        using var client = new ClientRig(server.Port);
        client.ConnectAndAuthorize();
        ConnectionWatcher watcher = client.AddWatcher();
        // A ping of 2000 is above the 900 limit, so checks are bad although the server is up and
        // connected.
        client.TimeSync.CurrentPingTimestamp = 2000;
        watcher.StartCheck();
        client.Engine.RunSeconds(2.1);
        Assert.True(watcher.IsShowConnectionProblem);
        client.Engine.RunSeconds(8);
        // Checks made while waiting come about two seconds apart, so eight seconds count four bad
        // ones and no dialog is due yet.
        Assert.Equal(4, watcher.CountOfIncorrect);

        client.TimeSync.CurrentPingTimestamp = 10;
        // Two seconds are enough for one more waiting check, and a single good one must clear the
        // whole count.
        client.Engine.RunSeconds(2);

        Assert.False(watcher.IsShowConnectionProblem);
        Assert.Equal(0, watcher.CountOfIncorrect);
        // The two repeating calls take turns: Check runs in normal times and WaitForConnect while
        // the overlay is up. Having both pending would mean the switch back was incomplete.
        Assert.True(watcher.IsInvoking(nameof(ConnectionWatcher.Check)));
        Assert.False(watcher.IsInvoking(nameof(ConnectionWatcher.WaitForConnect)));
        Assert.Equal(0, watcher.DialogsShown);
    }

    [Fact]
    public void An_authorization_acknowledged_without_a_verdict_fails_after_25_seconds_and_restarts_the_chain()
    {
        using LogCapture log = LogCapture.Begin();
        // This server acknowledges the request but sends no verdict, so only the client's own
        // time-out can end the wait.
        using var server = new TestGameServer(sendVerdict: false);
        using var client = new ClientRig(server.Port);
        client.Connection.StartConnection();
        client.FramesUntil(() => server.AuthRequests == 1 && client.Connection.ConnectionState == StateType.Authorization, "the acknowledged request");
        client.FramesUntil(() => log.Contains("Auth response recieved from server"), "the acknowledgement");
        // The 25 seconds are measured from the acknowledgement, not from the request.
        long waitingSince = TimeInfo.LocalTimestamp;

        client.FramesUntil(() => client.Connection.ConnectionState == StateType.ServerSelection, "the restart", 20_000);

        // The answer may come in between two frames, so the wait starts up to one frame before the test reads the clock.
        Assert.InRange(TimeInfo.LocalTimestamp - waitingSince, 25_000 - client.Engine.FrameMs, 25_050);
        Assert.True(log.Contains("WaitForNetworkEventTask:FailAfterTimeout, operation code = 0", Log.Level.Error));
        Assert.False(client.Hero.Authenticated);
        // A second request at the server proves that the chain really ran again and did not merely
        // return to its first state.
        client.FramesUntil(() => server.AuthRequests == 2, "the second attempt");
    }

    [Fact]
    public void A_second_watcher_replaces_the_first_and_stops_its_checks()
    {
        using LogCapture log = LogCapture.Begin();
        using var server = new TestGameServer();
        using var client = new ClientRig(server.Port);
        ConnectionWatcher first = client.AddWatcher();
        // The first watcher is started so that it has a pending check; otherwise the last
        // assertion would hold even if replacement stopped nothing.
        first.StartCheck();

        ConnectionWatcher second = client.AddWatcher();
        client.Engine.Frame();

        Assert.Same(second, ConnectionWatcher.Instance);
        Assert.True(first.IsDestroyed);
        Assert.False(first.IsInvoking(nameof(ConnectionWatcher.Check)));
    }
}
