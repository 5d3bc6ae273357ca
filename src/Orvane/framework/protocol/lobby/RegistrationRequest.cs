using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>Registers a new account under a nickname.</summary>
public sealed class RegistrationRequest : NetworkRequest<RegistrationRequest>, IReusableRequest
{
    public readonly StringParam Nickname = new();

    public RegistrationRequest()
        : base(Request.OperationCode.RegistrationRequest)
    {
        AddParam(Nickname);
    }
}
