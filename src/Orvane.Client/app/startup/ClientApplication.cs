using Quenk.Client;
using Quenk.Client.Timing;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Client;

/// <summary>
/// The client application proper, started once per process: process-wide settings, the managers in the
/// global context in a fixed order, then the connection.
/// </summary>
public sealed class ClientApplication : StaticSingleton<ClientApplication>
{
    private readonly EventObserver<ApplicationEvent> _applicationEvents = new();

    /// <summary>Stops the in-process game server when one runs; set by whoever starts it.</summary>
    public static Action? StopInProcessServer { get; set; }

    /// <summary>True once <see cref="Start"/> has run.</summary>
    public bool IsStarted { get; private set; }

    public void Start()
    {
        NetworkConfig.MessageMaxSize = 32768;
        Log.SetForceEngineLog(true);
        Log.SetPrintPrefix(true);
        _applicationEvents.Subscribe(OnEngineEvent);
        DictionaryConfigConverters.GlobalConverters.Add(new Vector2Converter());
        DictionaryConfigConverters.GlobalConverters.Add(new Vector3Converter());
        DictionaryConfigConverters.GlobalConverters.Add(new RectConverter());
        var task = new GameInitializationTask();
        task.AddOnComplete(OnInitializationCompleted);
        task.AddOnFail(OnInitializationFailed);
        IsStarted = true;
        task.Launch();
    }

    public void OnInitializationCompleted(GameInitializationTask task) => ConnectionManager.Instance.StartConnection();

    public void OnInitializationFailed(GameInitializationTask task) => Log.Error("SceneContext OnInitializationFailed");

    public void OnEngineEvent(ApplicationEvent e)
    {
        if (e.EventType == ApplicationEventType.ApplicationQuit)
        {
            StopInProcessServer?.Invoke();
        }
    }
}
