namespace Game.Client.Analytics;

/// <summary>One analytics back end.</summary>
public interface IAnalyticService
{
    void Init();

    void PushEvent(string eventName, Dictionary<string, object> args);

    AnalyticsServiceTypes GetServiceType();
}

/// <summary>A back end that takes its arguments as texts.</summary>
public interface IAnalyticServiceOnlyStringArgs : IAnalyticService
{
    void PushEvent(string eventName, Dictionary<string, string> args);
}

/// <summary>The fan-out over the back ends.</summary>
public interface IAnalyticsManager : IAnalyticService
{
    void AddService(AnalyticsServiceTypes type);

    void AddService(IAnalyticService service);

    void AddServices(IAnalyticService[] services);

    void SetServices(IAnalyticService[] services);

    bool IsInit();
}
