namespace Orvane.Client;

/// <summary>Where the values of a remote configuration answer come from.</summary>
public enum RemoteConfigOrigin
{
    Default = 0,
    Cached = 1,
    Remote = 2,
}
