using Quenk.Network.GameServer;

namespace Orvane.Network;

/// <summary>Acknowledges an AuthRequest; only its optional error code says anything.</summary>
public sealed class AuthResponse : NetworkResponse<AuthResponse>
{
    public AuthResponse()
        : base(Request.OperationCode.Auth)
    {
    }
}
