/*
 * Wraps one time request to the server as a task that others can wait on. Launching it starts an
 * inner send task; a valid answer is stored and completes this task, while a failed send passes
 * its reason on.
 */
using Orvane.Network;
using Quenk.Client.Network;
using Quenk.Network.GameServer;

namespace Orvane.Client;

/// <summary>One clock request: completes with the server time of its answer.</summary>
public sealed class TimeSyncTask : SubscribableTask<TimeSyncTask>
{
    private readonly NetworkEngine _engine;
    private SendRequestTask? _send;

    public TimeSyncTask(NetworkEngine engine)
    {
        _engine = engine;
    }

    /// <summary>The server's clock when it answered, in ms.</summary>
    public long TimestampWhenServerRecievedRefresh { get; private set; }

    public override void Destroy() => _send?.Destroy();

    protected override void Activate()
    {
        base.Activate();
        if (CurrentState != State.Active)
        {
            return;
        }

        _send = new SendRequestTask(new TimeSyncRequest(), OnResponse, _engine);
        _send.AddOnFail(OnSendFailed);
        _send.Launch();
    }

    public void OnResponse(INetworkResponse response)
    {
        // A late answer, another response type or one with an error is ignored and leaves the
        // state unchanged.
        if (CurrentState != State.Active || response is not TimeSyncResponse answer || response.HasError)
        {
            return;
        }

        // Stored before Complete, because TimeSyncManager reads it in its completion callback.
        TimestampWhenServerRecievedRefresh = answer.ServerTimestamp.Value;
        Complete();
    }

    private void OnSendFailed(SendRequestTask task)
    {
        if (CurrentState == State.Active)
        {
            Fail(task.FailReason ?? FailReasonType.UnknownError);
        }
    }
}
