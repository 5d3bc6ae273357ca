using Quenk.Engine;

namespace Game.Client;

/// <summary>
/// Push notifications. A desktop client has no push service to register with, so set-up only records that
/// notifications are off; the component lives across scene loads like the phone's.
/// </summary>
public sealed class PushIntegration : SingletonComponent<PushIntegration>
{
    /// <summary>Verbose push logging; off in a normal run.</summary>
    public bool IsNeedDebugLog { get; set; }

    public string PushAppId { get; set; } = string.Empty;

    public bool IsInitialized { get; private set; }

    public void Init()
    {
        Log.Info("Push notifications set-up starts");
        if (IsNeedDebugLog)
        {
            Log.Info("Push notifications: no push service on the desktop; notifications stay off");
        }

        IsInitialized = true;
        Node.KeepAcrossScenes();
    }
}
