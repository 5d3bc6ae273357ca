using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Quenk.Client.Network;

/// <summary>
/// A task that sends one request and, with a handler, waits for the response of the same operation code
/// and temporary identifier, failing after <see cref="ResponseTimeout"/> ms of the local clock. An answer
/// that carries an error code still reaches the handler but fails the task, with that code as its reason.
/// Each task type numbers its requests with its own byte counter, which wraps from 255 to 0.
/// </summary>
public abstract class BaseSendRequestTask<T> : SubscribableTask<T>
    where T : BaseSendRequestTask<T>
{
    private static byte _nextTemporaryIdentifier;

    private readonly NetworkEngine _engine;
    private readonly INetworkRequest _request;
    private readonly Action<INetworkResponse>? _responseHandler;
    private readonly TimeoutWatch _timeout;
    private Action<INetworkResponse>? _responseObserver;

    protected BaseSendRequestTask(INetworkRequest request, Action<INetworkResponse>? responseHandler, NetworkEngine? engine)
    {
        _request = request ?? throw new ArgumentNullException(nameof(request));
        _responseHandler = responseHandler;
        _engine = engine ?? NetworkEngine.Instance;
        _timeout = new TimeoutWatch(_engine, OnTimeout);
        _request.TemporaryIdentifier = _nextTemporaryIdentifier;
        unchecked
        {
            _nextTemporaryIdentifier++;
        }
    }

    /// <summary>Milliseconds to wait for the response; taken from <see cref="NetworkConfig.ResponseTimeout"/>.</summary>
    public long ResponseTimeout { get; set; } = NetworkConfig.ResponseTimeout;

    /// <summary>The request this task sends, stamped with its temporary identifier.</summary>
    public INetworkRequest Request => _request;

    /// <summary>The matching response, once it has arrived.</summary>
    public INetworkResponse? Response { get; private set; }

    /// <summary>Stops listening for the response and the time-out; ending the task calls it.</summary>
    public override void Destroy()
    {
        if (_responseObserver != null)
        {
            _engine.ResponseReceived -= _responseObserver;
            _responseObserver = null;
        }

        _timeout.Stop();
    }

    protected override void Check()
    {
        if (!_request.HasValidParams)
        {
            Log.Error("Request has invalid params", Log.Type.Client);
        }
    }

    protected override void Activate()
    {
        base.Activate();
        if (CurrentState != State.Active)
        {
            return;
        }

        if (!_engine.Send(_request))
        {
            Log.Error("Activate wasSendingSuccesseded: false", Log.Type.Client);
            Fail();
            return;
        }

        if (_responseHandler == null)
        {
            Complete();
            return;
        }

        _responseObserver = OnResponse;
        _engine.ResponseReceived += _responseObserver;
        _timeout.Start(ResponseTimeout);
    }

    private void OnResponse(INetworkResponse response)
    {
        if (CurrentState != State.Active
            || response.OperationCode != _request.OperationCode
            || response.TemporaryIdentifier != _request.TemporaryIdentifier)
        {
            return;
        }

        Destroy();
        Response = response;
        try
        {
            _responseHandler!(response);
        }
        finally
        {
            // A refused request (unknown operation, bad parameters, a server fault) must not look done
            // to whoever waits on the task; the handler has seen the error answer all the same.
            if (response.HasError)
            {
                Fail(response.ErrorCode);
            }
            else
            {
                Complete();
            }
        }
    }

    private void OnTimeout()
    {
        if (CurrentState != State.Active)
        {
            return;
        }

        Log.Error("BaseSendRequest:FailAfterTimeout  " + typeof(T).Name + " RequestOperationCode = " + _request.OperationCode, Log.Type.Client);
        Fail();
    }
}
