using Quenk.Client.Network;
using Quenk.Network.GameServer;
using Quenk.Tests.Core;
using Quenk.Tests.Operations;
using Quenk.Tests.Support;

namespace Quenk.Tests.Client;

/// <summary>Requests the server refuses, as the client's request tasks see them.</summary>
[Collection(nameof(GlobalClockCollection))]
public sealed class ErrorAnswerTests : IDisposable
{
    private readonly ClientHarness _client = new ClientHarness().Connect();

    public void Dispose() => _client.Dispose();

    [Fact]
    public void A_request_no_handler_serves_fails_its_task_with_error_2_and_the_handler_sees_the_answer()
    {
        var request = new PlainRequest();
        request.Number.Value = 4;
        INetworkResponse? seen = null;
        var task = new SendRequestTask(request, response => seen = response, _client.Engine);

        task.Launch();
        _client.FramesUntil(() => task.IsEnded, "the answer");

        Assert.Equal(Task.State.Failed, task.CurrentState);
        Assert.Equal(ErrorCode.NoHandlerForOperationCode, Assert.IsType<byte>(task.FailReason));
        var answer = Assert.IsType<PlainResponse>(seen);
        Assert.Same(answer, task.Response);
        Assert.Equal(request.TemporaryIdentifier, answer.TemporaryIdentifier);
    }

    [Fact]
    public void A_throwing_server_handler_fails_its_task_with_error_6_and_the_next_request_completes()
    {
        var faulty = new SendRequestTask(FaultRequest.With(0), _ => { }, _client.Engine);
        faulty.Launch();
        _client.FramesUntil(() => faulty.IsEnded, "the error answer");

        var next = new SendRequestTask(FaultRequest.With(8), _ => { }, _client.Engine);
        next.Launch();
        _client.FramesUntil(() => next.IsEnded, "the next answer");

        Assert.Equal(Task.State.Failed, faulty.CurrentState);
        Assert.Equal(ErrorCode.ServerError, Assert.IsType<byte>(faulty.FailReason));
        Assert.Equal(Task.State.Completed, next.CurrentState);
        Assert.Equal(8, Assert.IsType<FaultResponse>(next.Response).Number.Value);
        Assert.True(((RealServerHost)_client.Server).ServerLog.Contains("fault handler failure on purpose", Log.Level.Error));
    }
}
