using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>Logs in with the account key stored on the device.</summary>
public sealed class LoginRequest : NetworkRequest<LoginRequest>, IReusableRequest
{
    /// <summary>The account key received at registration.</summary>
    public readonly StringParam AccountCryptedSecretKey = new();

    public readonly StringParam Nickname = new();

    public LoginRequest()
        : base(Request.OperationCode.LoginRequest)
    {
        AddParam(AccountCryptedSecretKey);
        AddParam(Nickname);
    }
}
