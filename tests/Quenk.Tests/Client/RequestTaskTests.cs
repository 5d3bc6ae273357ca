using Quenk.Client.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Tests.Core;
using Quenk.Tests.Operations;
using Quenk.Tests.Support;

namespace Quenk.Tests.Client;

[Collection(nameof(GlobalClockCollection))]
public sealed class RequestTaskTests : IDisposable
{
    private readonly ManualClockScope _time = new();
    private readonly NetworkOperationFactory _factory = ClientTestFactory.Create();
    private readonly ClientHarness _client = new ClientHarness().Connect();

    public void Dispose()
    {
        _client.Dispose();
        _time.Dispose();
    }

    [Fact]
    public void A_time_sync_answer_carries_the_clock_of_its_writing_and_feeds_the_offset()
    {
        // Client and server share one clock here, so there is no true offset to find. The server's handler
        // moves that clock by the whole round trip before the answer is written, and the answer is received
        // without the clock moving again: the stamp then falls at the end of the round trip instead of its
        // middle, and the offset measured is exactly half the round trip.
        const long ROUND_TRIP_MS = 40;
        ManualClock clock = _time.Clock;
        _client.Server.Answering = _ => clock.Advance(ROUND_TRIP_MS);
        long sentAt = TimeInfo.LocalTimestamp;
        long serverTimestamp = 0;
        long receivedAt = 0;
        var task = new SendRequestTask(
            new TimeSyncRequest(),
            response =>
            {
                receivedAt = TimeInfo.LocalTimestamp;
                serverTimestamp = ((TimeSyncResponse)response).ServerTimestamp.Value;
                TimeInfo.SyncTime(serverTimestamp, (receivedAt - sentAt) / 2);
            },
            _client.Engine);

        task.Launch();
        _client.FramesUntil(() => task.IsEnded, "the answer");

        Assert.Equal(Task.State.Completed, task.CurrentState);
        Assert.Equal(sentAt + ROUND_TRIP_MS, serverTimestamp);
        Assert.Equal(sentAt + ROUND_TRIP_MS, receivedAt);
        Assert.Equal(ROUND_TRIP_MS / 2, TimeInfo.TimeOffset);
        Assert.Equal(receivedAt + (ROUND_TRIP_MS / 2), TimeInfo.GlobalTimestamp);
    }

    [Fact]
    public void A_request_without_answer_fails_when_its_time_out_has_passed_and_a_late_answer_is_dropped()
    {
        using LogCapture log = LogCapture.Begin();
        _client.Server.HoldRequests = true;
        int handled = 0;
        var task = new SendRequestTask(Echo(7), _ => handled++, _client.Engine);
        task.Launch();
        INetworkRequest held = HeldRequest(0);

        _time.Clock.Advance(NetworkConfig.ResponseTimeout - 1);
        _client.Engine.Update();
        Assert.Equal(Task.State.Active, task.CurrentState);

        _time.Clock.Advance(1);
        _client.Engine.Update();
        Assert.Equal(Task.State.Failed, task.CurrentState);
        Assert.True(log.Contains("BaseSendRequest:FailAfterTimeout  SendRequestTask RequestOperationCode = 20", Log.Level.Error));

        int responses = 0;
        _client.Engine.ResponseReceived += _ => responses++;
        _client.Server.ReleaseHeld();
        _client.FramesUntil(() => responses == 1, "the late answer");
        Assert.Equal(held.TemporaryIdentifier, task.Request.TemporaryIdentifier);
        Assert.Equal(0, handled);
        Assert.Equal(Task.State.Failed, task.CurrentState);
        Assert.False(log.Contains("State of task is not valid"));
    }

    [Fact]
    public void Two_requests_of_one_code_in_flight_get_their_own_answers()
    {
        _client.Server.HoldRequests = true;
        var first = new SendRequestTask(Echo(1), _ => { }, _client.Engine);
        var second = new SendRequestTask(Echo(2), _ => { }, _client.Engine);
        first.Launch();
        second.Launch();
        HeldRequest(1);

        foreach (INetworkRequest held in _client.Server.HeldRequests.Reverse())
        {
            var response = (EchoResponse)_factory.CreateResponse(held)!;
            response.Number.Value = ((EchoRequest)held).Number.Value;
            _client.Server.Send(response);
        }

        _client.FramesUntil(() => first.IsEnded && second.IsEnded, "both answers");
        Assert.NotEqual(first.Request.TemporaryIdentifier, second.Request.TemporaryIdentifier);
        Assert.Equal(1, ((EchoResponse)first.Response!).Number.Value);
        Assert.Equal(2, ((EchoResponse)second.Response!).Number.Value);
    }

    [Fact]
    public void An_answer_with_the_right_identifier_but_another_code_does_not_complete_the_request()
    {
        _client.Server.HoldRequests = true;
        var task = new SendRequestTask(Echo(3), _ => { }, _client.Engine);
        task.Launch();
        INetworkRequest held = HeldRequest(0);
        int responses = 0;
        _client.Engine.ResponseReceived += _ => responses++;

        _client.Server.Send(new PlainResponse { TemporaryIdentifier = held.TemporaryIdentifier });
        _client.FramesUntil(() => responses == 1, "the answer of another code");
        Assert.Equal(Task.State.Active, task.CurrentState);

        _client.Server.ReleaseHeld();
        _client.FramesUntil(() => task.IsEnded, "the right answer");
        Assert.Equal(Task.State.Completed, task.CurrentState);
        Assert.Equal(3, Assert.IsType<EchoResponse>(task.Response).Number.Value);
    }

    [Fact]
    public void Temporary_identifiers_count_up_and_wrap_so_the_257th_task_reuses_the_first_ones()
    {
        var ids = new List<byte>();
        for (int i = 0; i < 257; i++)
        {
            ids.Add(new SendRequestTask(new TimeSyncRequest(), null, _client.Engine).Request.TemporaryIdentifier);
        }

        for (int i = 1; i < ids.Count; i++)
        {
            Assert.Equal((byte)(ids[i - 1] + 1), ids[i]);
        }

        Assert.Contains((byte)255, ids);
        Assert.Equal(0, ids[ids.IndexOf((byte)255) + 1]);
        Assert.Equal(ids[0], ids[256]);
    }

    [Fact]
    public void A_task_launched_twice_is_refused_and_sends_its_request_once()
    {
        using LogCapture log = LogCapture.Begin();
        var task = new SendRequestTask(new TimeSyncRequest(), _ => { }, _client.Engine);

        task.Launch();
        task.Launch();
        _client.FramesUntil(() => task.IsEnded, "the answer");
        Assert.True(_client.Engine.Send(Echo(99)));
        _client.FramesUntil(() => _client.Requests<EchoRequest>().Count == 1, "the marker request");

        Assert.True(log.Contains("State of task is not valid; CurrentState = Active", Log.Level.Error));
        Assert.Single(_client.Requests<TimeSyncRequest>());
        Assert.Equal(Task.State.Completed, task.CurrentState);
    }

    [Fact]
    public void A_response_handler_that_throws_is_logged_and_the_task_still_completes()
    {
        using LogCapture log = LogCapture.Begin();
        var task = new SendRequestTask(new TimeSyncRequest(), _ => throw new InvalidOperationException("handler fault"), _client.Engine);

        task.Launch();
        _client.FramesUntil(() => task.IsEnded, "the answer");

        Assert.Equal(Task.State.Completed, task.CurrentState);
        Assert.True(log.Contains("handler fault", Log.Level.Error));
    }

    [Fact]
    public void A_task_without_handler_completes_once_sent()
    {
        var task = new SendRequestTask(Echo(5), null, _client.Engine);

        task.Launch();

        Assert.Equal(Task.State.Completed, task.CurrentState);
        _client.FramesUntil(() => _client.Requests<EchoRequest>().Count == 1, "the request");
    }

    [Fact]
    public void A_task_that_cannot_send_fails_at_once()
    {
        using LogCapture log = LogCapture.Begin().Expect("Param is not valid");
        _client.Engine.CloseConnection();
        var task = new SendRequestTask(new EchoRequest(), _ => { }, _client.Engine);

        task.Launch();

        Assert.Equal(Task.State.Failed, task.CurrentState);
        Assert.True(log.Contains("Request has invalid params", Log.Level.Error));
        Assert.True(log.Contains("Cannot send request", Log.Level.Error));
        Assert.True(log.Contains("Activate wasSendingSuccesseded: false", Log.Level.Error));
    }

    [Fact]
    public void Responses_and_status_changes_are_also_launched_as_client_events()
    {
        var statuses = new List<NetworkEngine.Status>();
        var responses = new List<INetworkResponse>();
        var statusObserver = new Quenk.Client.EventObserver<NetworkEngineEvent>();
        var responseObserver = new Quenk.Client.EventObserver<NetworkResponseReceived>();
        statusObserver.Subscribe(e => statuses.Add(e.Status));
        responseObserver.Subscribe(e => responses.Add(e.NetworkResponse));
        try
        {
            var task = new SendRequestTask(new TimeSyncRequest(), _ => { }, _client.Engine);
            task.Launch();
            _client.FramesUntil(() => task.IsEnded, "the answer");
            _client.Engine.CloseConnection();

            Assert.Same(task.Response, Assert.Single(responses));
            Assert.Equal(new[] { NetworkEngine.Status.Disconnected }, statuses);
        }
        finally
        {
            statusObserver.Unsubscribe();
            responseObserver.Unsubscribe();
        }
    }

    private static EchoRequest Echo(int number)
    {
        var request = new EchoRequest();
        request.Number.Value = number;
        return request;
    }

    private INetworkRequest HeldRequest(int index)
    {
        _client.FramesUntil(() => _client.Server.HeldRequests.Count > index, "request " + index + " at the server");
        return _client.Server.HeldRequests[index];
    }
}
