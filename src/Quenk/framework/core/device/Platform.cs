using Quenk.Network.TransmitProtocol;

namespace Quenk.Client;

/// <summary>The platform of the running build, worked out once from the operating system.</summary>
public static class Platform
{
    private static readonly PlatformType _type = Detect();

    /// <summary>The platform type sent at authorisation.</summary>
    public static PlatformType Type => _type;

    private static PlatformType Detect()
    {
        if (OperatingSystem.IsAndroid())
        {
            return PlatformType.Android;
        }

        if (OperatingSystem.IsIOS())
        {
            return PlatformType.iOS;
        }

        if (OperatingSystem.IsBrowser())
        {
            return PlatformType.WebGL;
        }

        return PlatformType.Standalone;
    }
}
