/*
 * Fans analytics calls out to a list of back ends, which it holds as one component that is kept
 * when scenes change. Back ends are registered first, then Init starts each one and sets a flag,
 * and only from then on does PushEvent forward events; earlier events are dropped with a warning,
 * not queued. It implements the back-end interface itself, so callers can treat the whole group as
 * a single service.
 */
using Quenk.Engine;

namespace Game.Client.Analytics;

/// <summary>
/// The single way to report an analytics event: it passes each event to every registered back end in
/// registration order; a failing back end is logged and the others still get the event.
/// </summary>
public sealed class AnalyticsManager : SingletonComponent<AnalyticsManager>, IAnalyticsManager
{
    private readonly List<IAnalyticService> _services = new();
    private bool _isInit;

    /// <summary>
    /// The live list behind a read-only interface, not a copy: later registrations show up in a
    /// reference taken earlier.
    /// </summary>
    public IReadOnlyList<IAnalyticService> Services => _services;

    public void AddService(AnalyticsServiceTypes type)
    {
        // Other, AnalyticsManager and undefined values such as 3 fall to the last arm and give
        // null, so nothing is registered for them.
        IAnalyticService? service = type switch
        {
            AnalyticsServiceTypes.ProductAnalytics => new ProductAnalyticService(),
            AnalyticsServiceTypes.SocialNetwork => new SocialNetworkAnalyticService(),
            AnalyticsServiceTypes.MobileAnalytics => new MobileAnalyticService(),
            AnalyticsServiceTypes.EngineAnalytics => new EngineAnalyticService(),
            AnalyticsServiceTypes.Attribution => new AttributionAnalyticService(),
            _ => null,
        };
        if (service == null)
        {
            Log.Warning("Service not supported!");
            return;
        }

        AddService(service);
    }

    /// <summary>Registers <paramref name="service"/>; a second one of its type is refused with an error line.</summary>
    public void AddService(IAnalyticService service)
    {
        // Back ends are compared by their reported type, not by instance, and the one registered
        // first stays.
        for (int i = 0; i < _services.Count; i++)
        {
            if (_services[i].GetServiceType() == service.GetServiceType())
            {
                Log.Error("Analytics service " + service.GetServiceType() + " is already added");
                return;
            }
        }

        _services.Add(service);
    }

    public void AddServices(IAnalyticService[] services)
    {
        foreach (IAnalyticService service in services)
        {
            AddService(service);
        }
    }

    public void SetServices(IAnalyticService[] services)
    {
        // Cleared first, so the old back ends do not count as duplicates of the new ones.
        _services.Clear();
        AddServices(services);
    }

    public bool IsInit() => _isInit;

    public void Init()
    {
        Log.Info("Start initialisation...");
        if (_isInit)
        {
            Log.Warning("Already initialized!");
            return;
        }

        // Returns with the flag still unset, so Init can be called again once a back end is
        // registered.
        if (_services.Count == 0)
        {
            Log.Warning("No found services for init in analytics manager!");
            return;
        }

        for (int i = 0; i < _services.Count; i++)
        {
            _services[i].Init();
        }

        // Set only after the whole loop: an exception from a back end's Init leaves the flag
        // false.
        _isInit = true;
        Log.Info("Initialisation complete!");
    }

    public void PushEvent(string eventName, Dictionary<string, object> args)
    {
        if (!_isInit)
        {
            Log.Warning("Not initialized!");
            return;
        }

        for (int i = 0; i < _services.Count; i++)
        {
            try
            {
                // Every back end receives the same dictionary instance, so a change made by one is
                // seen by those after it.
                _services[i].PushEvent(eventName, args);
            }
            catch (Exception ex)
            {
                Log.Warning("Msg: " + ex.Message + ", trace: " + ex.StackTrace + ", source: " + ex.Source);
            }
        }

        Log.Warning("Event " + eventName + " pushed to all added service!");
    }

    public AnalyticsServiceTypes GetServiceType() => AnalyticsServiceTypes.AnalyticsManager;

    protected override void OnCreate()
    {
        base.OnCreate();
        Node.KeepAcrossScenes();
    }
}
