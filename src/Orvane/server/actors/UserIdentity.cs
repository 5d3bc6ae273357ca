using Orvane.Gameplay.Contracts;
using Quenk;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Server.Database;

/// <summary>Who a connected player is: the device and social sign-in sent at authorization, the session user id and the nickname.</summary>
public sealed class UserIdentity : IUserIdentity
{
    private volatile int _userId;
    private volatile string? _userName;

    public string? DeviceId { get; set; }

    public PlatformType PlatformType { get; set; }

    public string? SocialId { get; set; }

    public SocialNetworkType SocialNetworkType { get; set; }

    /// <summary>The session user id given at authorization; 0 means not authenticated.</summary>
    public int UserId => _userId;

    /// <summary>The nickname; null until login.</summary>
    public string? UserName => _userName;

    public bool IsAuthenticated => _userId != 0;

    public bool IsSocialAuthenticated => SocialNetworkType != SocialNetworkType.Undefined && !string.IsNullOrEmpty(SocialId);

    public void SetUserId(int userId) => _userId = userId;

    public void SetUserName(string? userName) => _userName = userName;

    public string GetSocialId(SocialNetworkType socialNetworkType) =>
        socialNetworkType == SocialNetworkType ? SocialId ?? string.Empty : string.Empty;

    public string GetPlatformId(PlatformType platformType) =>
        platformType == PlatformType ? DeviceId ?? string.Empty : string.Empty;

    /// <summary>Same user id when both have one; else same device when either lacks a social sign-in; else same social sign-in.</summary>
    public bool IsEquel(UserIdentity identity)
    {
        if (UserId != 0 && identity.UserId != 0)
        {
            return UserId == identity.UserId;
        }

        if (!IsSocialAuthenticated || !identity.IsSocialAuthenticated)
        {
            return string.Equals(DeviceId, identity.DeviceId, StringComparison.Ordinal);
        }

        return SocialNetworkType == identity.SocialNetworkType && string.Equals(SocialId, identity.SocialId, StringComparison.Ordinal);
    }

    public override string ToString() =>
        "id = " + UserId + "; platform = " + StructExtentions.GetDescription(PlatformType) + "; device = " + DeviceId
        + "; social = " + StructExtentions.GetDescription(SocialNetworkType) + " " + SocialId + "; name = " + UserName;

    public string ToMiniString()
    {
        string text = string.Empty;
        if (UserId > 0)
        {
            text += "u:" + UserId + ";";
        }

        text += "p:" + StructExtentions.GetDescription(PlatformType) + ";";
        if (!string.IsNullOrEmpty(DeviceId))
        {
            text += "d:" + DeviceId + ";";
        }

        if (!string.IsNullOrEmpty(UserName))
        {
            text += "n:" + UserName + ";";
        }

        if (!string.IsNullOrEmpty(SocialId))
        {
            text += "s:" + SocialId + "," + StructExtentions.GetDescription(SocialNetworkType) + ";";
        }

        return text;
    }
}
