using Quenk.Network.GameServer;

namespace Quenk.Server;

/// <summary>
/// The answer to a failed request whose code has no response class of its own (or whose class cannot be
/// written): the request's code, its temporary identifier and the error code, nothing more.
/// </summary>
public sealed class ErrorResponse : NetworkResponse<ErrorResponse>
{
    public ErrorResponse()
        : base(0)
    {
    }

    public ErrorResponse(INetworkRequest request, byte errorCode)
        : base(request.OperationCode)
    {
        TemporaryIdentifier = request.TemporaryIdentifier;
        ErrorCode = errorCode;
    }
}
