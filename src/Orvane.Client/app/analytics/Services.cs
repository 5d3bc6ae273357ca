namespace Game.Client.Analytics;

/// <summary>Product analytics: on the desktop, the JSON-lines file of <see cref="JsonLinesAnalyticsBackend"/>.</summary>
public sealed class ProductAnalyticService : IAnalyticService
{
    /// <summary>The back end shared by the running client.</summary>
    public static JsonLinesAnalyticsBackend Backend { get; set; } = new();

    public void Init()
    {
    }

    public void PushEvent(string eventName, Dictionary<string, object> args) => Backend.Append(eventName, args);

    public AnalyticsServiceTypes GetServiceType() => AnalyticsServiceTypes.ProductAnalytics;

    /// <summary>Ends the product-analytics session.</summary>
    public static void EndSession() => Backend.EndSession();
}

/// <summary>The social network's app events: no desktop SDK, so the service takes events and sends them nowhere.</summary>
public sealed class SocialNetworkAnalyticService : IAnalyticService
{
    public void Init()
    {
    }

    public void PushEvent(string eventName, Dictionary<string, object> args)
    {
    }

    public AnalyticsServiceTypes GetServiceType() => AnalyticsServiceTypes.SocialNetwork;
}

/// <summary>Mobile analytics: no desktop SDK; events go nowhere.</summary>
public sealed class MobileAnalyticService : IAnalyticService
{
    public void Init()
    {
    }

    public void PushEvent(string eventName, Dictionary<string, object> args)
    {
    }

    public AnalyticsServiceTypes GetServiceType() => AnalyticsServiceTypes.MobileAnalytics;
}

/// <summary>The engine's own analytics: Raylib has none; events go nowhere.</summary>
public sealed class EngineAnalyticService : IAnalyticService
{
    public void Init()
    {
    }

    public void PushEvent(string eventName, Dictionary<string, object> args)
    {
    }

    public AnalyticsServiceTypes GetServiceType() => AnalyticsServiceTypes.EngineAnalytics;
}

/// <summary>Attribution: arguments turned into texts as its SDK takes them; no desktop SDK, so they go nowhere.</summary>
public sealed class AttributionAnalyticService : IAnalyticServiceOnlyStringArgs
{
    /// <summary>The texts of the last event, for inspection.</summary>
    public Dictionary<string, string>? LastArgs { get; private set; }

    public void Init()
    {
    }

    public void PushEvent(string eventName, Dictionary<string, object> args)
    {
        var texts = new Dictionary<string, string>(args.Count);
        foreach (KeyValuePair<string, object> entry in args)
        {
            texts[entry.Key] = Convert.ToString(entry.Value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
        }

        PushEvent(eventName, texts);
    }

    public void PushEvent(string eventName, Dictionary<string, string> args) => LastArgs = args;

    public AnalyticsServiceTypes GetServiceType() => AnalyticsServiceTypes.Attribution;
}
