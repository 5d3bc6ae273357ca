namespace Quenk.Client;

/// <summary>Where the platform's own device identifier comes from.</summary>
public interface IDeviceIdentifierSource
{
    /// <summary>The platform's identifier of this device; empty or null when it has none.</summary>
    string? DeviceUniqueIdentifier { get; }
}
