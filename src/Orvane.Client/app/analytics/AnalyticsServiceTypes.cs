namespace Game.Client.Analytics;

/// <summary>Kinds of analytics back end; 3 names none.</summary>
public enum AnalyticsServiceTypes : byte
{
    Other = 0,
    ProductAnalytics = 1,
    SocialNetwork = 2,
    MobileAnalytics = 4,
    EngineAnalytics = 5,
    Attribution = 6,
    AnalyticsManager = 7,
}
