using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network;

/// <summary>Authorizes a connection: who the device is and how it pays; answered by AuthResponse, then AuthEvent.</summary>
public sealed class AuthRequest : NetworkRequest<AuthRequest>
{
    /// <summary>Identifier of the device on its platform.</summary>
    public readonly StringParam PlatformUid = new() { DebugData = "AuthRequest.PlatformUid" };

    public readonly PlatformTypeParam PlatformType = new() { DebugData = "AuthRequest.PlatformType" };

    public readonly BillingTypeParam BillingType = new() { DebugData = "AuthRequest.BillingType" };

    /// <summary>Identifier of the player in a social network, when signed in to one.</summary>
    public readonly StringParam SocialNetworkUid = new(true) { DebugData = "AuthRequest.SocialNetworkUid" };

    public readonly SocialNetworkTypeParam SocialNetworkType = new(true) { DebugData = "AuthRequest.SocialNetworkType" };

    /// <summary>Set by automated clients.</summary>
    public readonly BoolParam IsBot = new(true) { DebugData = "AuthRequest.IsBot" };

    public AuthRequest()
        : base(Request.OperationCode.Auth)
    {
        AddParam(PlatformUid);
        AddParam(PlatformType);
        AddParam(BillingType);
        AddParam(SocialNetworkUid);
        AddParam(SocialNetworkType);
        AddParam(IsBot);
    }
}
