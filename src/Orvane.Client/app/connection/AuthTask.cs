/*
 * Runs a two-stage exchange over the engine: a send task delivers the device's AuthRequest, and
 * once a response without error arrives, a wait task listens for the Auth event that carries the
 * actual verdict. A positive verdict is stored and completes the task. An error response, a
 * failure of either inner task, an error in the event or a negative verdict goes through FailOnce,
 * which ends the task only while it is still active.
 */
using Orvane.Network;
using Quenk.Client;
using Quenk.Client.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Client.Auth;

/// <summary>Authorizes the connection: sends who the device is, then waits for the server's verdict event.</summary>
public sealed class AuthTask : SubscribableTask<AuthTask>
{
    /// <summary>Longest wait for the verdict after the request was acknowledged.</summary>
    public const float AUTH_EVENT_TIMEOUT_SECONDS = 25.0f;

    private readonly NetworkEngine _engine;
    private SendRequestTask? _send;
    private WaitForNetworkEventTask? _wait;

    public AuthTask(NetworkEngine engine)
    {
        _engine = engine;
    }

    /// <summary>The verdict of a successful authorization.</summary>
    public AuthEvent? AuthResultResponse { get; private set; }

    /// <summary>
    /// Ends both inner tasks; either may be null, since the wait task exists only after a response
    /// without error.
    /// </summary>
    public override void Destroy()
    {
        _send?.Destroy();
        _wait?.Destroy();
    }

    protected override void Activate()
    {
        base.Activate();
        // The base activation can leave the task in another state, and then nothing is sent.
        if (CurrentState != State.Active)
        {
            return;
        }

        var request = new AuthRequest();
        request.PlatformType.Value = Platform.Type;
        request.PlatformUid.Value = DeviceId.Value;
        request.BillingType.Value = BillingType.NoBilling;
        request.SocialNetworkType.Value = SocialNetworkType.Undefined;
        request.IsBot.Value = false;
        Log.Info("Auth request sended to server", Log.Type.Client);
        _send = new SendRequestTask(request, OnResponse, _engine);
        _send.AddOnFail(OnSendFailed);
        _send.Launch();
    }

    private void OnSendFailed(SendRequestTask task) => FailOnce(task.FailReason ?? FailReasonType.UnknownError);

    private void OnResponse(INetworkResponse response)
    {
        Log.Info("Auth response recieved from server", Log.Type.Client);
        if (response.HasError)
        {
            FailOnce(response.ErrorCode);
            return;
        }

        // Created only now, so the timeout counts from the response and not from the sending of
        // the request.
        _wait = new WaitForNetworkEventTask(Orvane.Network.Event.OperationCode.Auth, OnAuthResultEvent, _engine) { Timeout = AUTH_EVENT_TIMEOUT_SECONDS };
        _wait.AddOnFail(OnWaitFailed);
        _wait.Launch();
    }

    private void OnWaitFailed(WaitForNetworkEventTask task) => FailOnce(task.FailReason ?? FailReasonType.UnknownError);

    private void OnAuthResultEvent(INetworkEvent networkEvent)
    {
        Log.Info("Auth result event recieved from server", Log.Type.Client);
        var authEvent = (AuthEvent)networkEvent;
        if (authEvent.HasError)
        {
            Log.Info("Auth completed with system error", Log.Type.Client);
            FailOnce(authEvent.ErrorCode);
            return;
        }

        if (authEvent.Result.Value)
        {
            Log.Info("Auth completed with successful == true", Log.Type.Client);
            // Stored before Complete, because completion handlers read the verdict from this
            // property.
            AuthResultResponse = authEvent;
            if (CurrentState == State.Active)
            {
                Complete();
            }

            return;
        }

        // The server answered without a system error but refused, so there is no error code to
        // pass on.
        Log.Info("Auth completed with successful == false", Log.Type.Client);
        FailOnce(FailReasonType.UnknownError);
    }

    // The send task reports an error answer both to the handler and as its own failure; the task ends once.
    private void FailOnce(object reason)
    {
        if (CurrentState == State.Active)
        {
            Fail(reason);
        }
    }
}
