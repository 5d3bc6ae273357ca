/*
 * Checks how the client works out the server clock's offset, the latency and the pace of its clock
 * requests. Some tests run a ClientRig through engine frames against a TestGameServer, the first
 * of them on the real clock; the others call SyncTime directly with chosen server timestamps, so
 * that the arithmetic can be checked exactly. The offset lands in the static TimeInfo, which
 * outlives a test, so a test that swaps its clock must put the old one back.
 */
using Orvane.Client.Tests.Support;

namespace Orvane.Client.Tests;

public sealed class TimeSyncTests
{
    [Fact]
    public void The_global_clock_converges_on_the_server_clock_within_5_ms_over_loopback()
    {
        const long skew = 5_000;
        using LogCapture log = LogCapture.Begin();
        using var server = new TestGameServer(clockSkewMs: skew, streamTimeSync: true);
        using var client = new ClientRig(server.Port);
        IClock manual = TimeInfo.Clock;
        TimeInfo.Clock = SystemClock.Instance;
        try
        {
            client.ConnectAndAuthorize();
            // Ninety events lie well past the 31st, where the offset samples are cleared, so
            // samples taken during start-up no longer weigh on the offset asserted below.
            client.FramesUntil(() => server.TimeRequests >= 1 && client.TimeSync.EventsTaken >= 90, "a clock answer and 90 events", 15_000);

            Assert.InRange(TimeInfo.TimeOffset, skew - 5, skew + 5);
            // The latency carries the transports' send intervals, so it is a few frames at most, never the skew.
            Assert.InRange(client.TimeSync.CurrentPingTimestamp, 0, 50);
        }
        finally
        {
            TimeInfo.Clock = manual;
        }
    }

    [Fact]
    public void No_request_is_sent_and_the_timer_keeps_its_value_while_not_connected_properly()
    {
        using var server = new TestGameServer();
        using var client = new ClientRig(server.Port);

        client.Engine.RunSeconds(5);

        Assert.Equal(0, client.TimeSync.RequestsSent);
        Assert.Equal(2.0f, client.TimeSync.SendRefreshRequestTimer);
    }

    [Fact]
    public void Requests_go_out_every_two_seconds_once_connected_and_authorized()
    {
        using LogCapture log = LogCapture.Begin();
        using var server = new TestGameServer();
        using var client = new ClientRig(server.Port);
        client.ConnectAndAuthorize();

        client.Engine.RunSeconds(1.9);
        Assert.Equal(0, client.TimeSync.RequestsSent);
        // 1.9 s and 6.2 s make 8.1 s, so requests fall at 2, 4, 6 and 8 s. Stopping 0.1 s away
        // from a multiple of two keeps frame rounding from changing the count.
        client.Engine.RunSeconds(6.2);
        Assert.Equal(4, client.TimeSync.RequestsSent);
        client.FramesUntil(() => server.TimeRequests == 4, "the requests at the server");
    }

    [Fact]
    public void An_event_written_before_the_latest_answer_is_measured_against_the_route_before_it()
    {
        using var server = new TestGameServer();
        using var client = new ClientRig(server.Port);
        TimeSyncManager sync = client.TimeSync;
        long t0 = TimeInfo.LocalTimestamp;
        sync.AddRouteForTest(clientSend: t0 - 1000, serverReceived: 50_000);
        sync.AddRouteForTest(clientSend: t0 - 200, serverReceived: 51_000);

        // 300 ms since the older route on the server, 1000 ms on the client: 700 ms round trip.
        sync.SyncTime(50_300);
        Assert.Equal(350, sync.CurrentPingTimestamp);

        // Measured against the latest route: 100 ms on the server, 200 on the client.
        sync.SyncTime(51_100);
        Assert.Equal(50, sync.CurrentPingTimestamp);
    }

    [Fact]
    public void The_31st_event_clears_the_offset_samples_and_the_62nd_does_not()
    {
        using var server = new TestGameServer();
        using var client = new ClientRig(server.Port);
        TimeSyncManager sync = client.TimeSync;
        long now = TimeInfo.LocalTimestamp;
        for (int i = 0; i < 30; i++)
        {
            sync.SyncTime(now + 1_000);
        }

        Assert.Equal(1_000, TimeInfo.TimeOffset, 3);
        // This sample must stand alone: a mean that kept the first thirty would be (30 * 1,000 +
        // 5,000) / 31, about 1,129.
        sync.SyncTime(now + 5_000);
        Assert.Equal(5_000, TimeInfo.TimeOffset, 3);

        for (int i = 32; i < 62; i++)
        {
            sync.SyncTime(now + 5_000);
        }

        // With 31 samples of 5,000 held, a mean that takes this one in is 5,000 + 4,000 / 32 =
        // 5,125. Had the set been cleared again, the offset would read 9,000.
        sync.SyncTime(now + 9_000);
        Assert.InRange(TimeInfo.TimeOffset, 5_000, 5_200);
    }
}
