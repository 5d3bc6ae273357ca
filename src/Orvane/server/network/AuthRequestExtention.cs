using Orvane.Network;
using Orvane.Server.Database;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Server.Network;

/// <summary>Reads the identity a client presents at authorization.</summary>
public static class AuthRequestExtention
{
    /// <summary>Longest device or social id kept; longer ones are cut, so a hostile client cannot park large texts in memory.</summary>
    public const int MAX_ID_LENGTH = 128;

    public static UserIdentity GetUserIdentity(this AuthRequest request) => new()
    {
        DeviceId = Cut(request.PlatformUid.Value),
        PlatformType = request.PlatformType.Value,
        SocialId = request.SocialNetworkUid.IsInitialized ? Cut(request.SocialNetworkUid.Value) : null,
        SocialNetworkType = request.SocialNetworkType.IsInitialized ? request.SocialNetworkType.Value : SocialNetworkType.Undefined,
    };

    private static string? Cut(string? text) => text == null || text.Length <= MAX_ID_LENGTH ? text : text[..MAX_ID_LENGTH];
}
