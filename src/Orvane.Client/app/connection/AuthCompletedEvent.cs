using Orvane.Network;

namespace Orvane.Client.Auth;

/// <summary>Launched when the connection has been authorized.</summary>
public sealed class AuthCompletedEvent : Quenk.Client.Event
{
    public AuthCompletedEvent(AuthEvent authResponse)
    {
        AuthResponse = authResponse;
    }

    public AuthEvent AuthResponse { get; }
}
