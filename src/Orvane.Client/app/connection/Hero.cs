/*
 * Keeps the player's id, name and authenticated flag in step with two events: AuthCompletedEvent
 * fills them from the server's answer, and a Disconnected engine status resets them. Subscriptions
 * last from construction to Dispose.
 */
using Orvane.Client.Auth;
using Quenk.Client;
using Quenk.Client.Network;

namespace Orvane.Client.Gameplay;

/// <summary>The local player's identity as the server gave it: set by the authorization, cleared by a disconnect.</summary>
public sealed class Hero : BaseManager<Hero>, IDisposable
{
    private readonly EventObserver<AuthCompletedEvent> _auth = new();
    private readonly EventObserver<NetworkEngineEvent> _status = new();

    public Hero()
    {
        _auth.Subscribe(OnAuthCompleted);
        _status.Subscribe(OnNetworkStatus);
    }

    public bool Authenticated { get; private set; }

    public int UserId { get; private set; }

    public string UserName { get; private set; } = string.Empty;

    public void Dispose()
    {
        _auth.Unsubscribe();
        _status.Unsubscribe();
    }

    private void OnAuthCompleted(AuthCompletedEvent e)
    {
        Authenticated = true;
        UserId = e.AuthResponse.UserId.Value;
        // A missing name becomes an empty string, so UserName is not null.
        UserName = e.AuthResponse.UserName.Value ?? string.Empty;
    }

    private void OnNetworkStatus(NetworkEngineEvent e)
    {
        // Other statuses, such as a connection in process, leave the identity untouched.
        if (e.Status == NetworkEngine.Status.Disconnected)
        {
            UserId = 0;
            Authenticated = false;
            UserName = string.Empty;
        }
    }
}
