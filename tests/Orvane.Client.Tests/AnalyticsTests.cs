/*
 * Drives an AnalyticsManager component on a headless engine and checks which services hear which
 * events. Services are added first, Init then starts them, and PushEvent hands an event to them in
 * the order they were added. Two tests judge the outcome by a recorder list or the captured log,
 * while the third uses real services and reads back the JSON lines written to a temporary folder.
 * That third test swaps the static ProductAnalyticService.Backend, so it must set a new one when
 * it ends.
 */
using Game.Client.Analytics;
using Newtonsoft.Json.Linq;
using Orvane.Client.Tests.Support;
using Quenk.Engine;

namespace Orvane.Client.Tests;

public sealed class AnalyticsTests
{
    [Fact]
    public void An_event_before_initialisation_is_dropped_and_after_it_reaches_every_service_in_order_even_past_a_failing_one()
    {
        using LogCapture log = LogCapture.Begin();
        using var engine = new HeadlessEngine();
        AnalyticsManager manager = engine.Host.Scenes.CreateNode("Analytics").AddComponent<AnalyticsManager>();
        var heard = new List<string>();
        manager.AddService(new Recorder(AnalyticsServiceTypes.ProductAnalytics, heard));
        // The failing service sits in the middle, so the third one hears the event only if the
        // manager catches the exception and carries on.
        manager.AddService(new Recorder(AnalyticsServiceTypes.SocialNetwork, heard, fails: true));
        manager.AddService(new Recorder(AnalyticsServiceTypes.MobileAnalytics, heard));

        manager.PushEvent(AnalyticsEvents.Launch, new Dictionary<string, object> { ["session_number"] = 1 });
        Assert.True(log.Contains("Not initialized!", Log.Level.Warning));
        manager.Init();
        manager.PushEvent(AnalyticsEvents.Launch, new Dictionary<string, object> { ["session_number"] = 2 });

        // The push made before Init leaves no entry here. All three inits come before the first
        // Launch, and the failing service is listed because it records the call before it throws.
        Assert.Equal(new[] { "init ProductAnalytics", "init SocialNetwork", "init MobileAnalytics", "ProductAnalytics Launch", "SocialNetwork Launch", "MobileAnalytics Launch" }, heard);
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Warning && l.Message.StartsWith("Msg: broken back end, trace: ", StringComparison.Ordinal));
        Assert.True(log.Contains("Event Launch pushed to all added service!"));
    }

    /// <summary>
    /// With its only type refused the manager holds no service, so Init logs a second warning and
    /// IsInit stays false.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsServiceTypes.Other)]
    [InlineData((AnalyticsServiceTypes)3)]
    [InlineData(AnalyticsServiceTypes.AnalyticsManager)]
    public void A_type_without_a_service_is_refused(AnalyticsServiceTypes type)
    {
        using LogCapture log = LogCapture.Begin();
        using var engine = new HeadlessEngine();
        AnalyticsManager manager = engine.Host.Scenes.CreateNode("Analytics").AddComponent<AnalyticsManager>();

        manager.AddService(type);
        manager.Init();

        Assert.True(log.Contains("Service not supported!", Log.Level.Warning));
        Assert.True(log.Contains("No found services for init in analytics manager!", Log.Level.Warning));
        Assert.False(manager.IsInit());
    }

    [Fact]
    public void The_desktop_back_end_appends_one_json_line_per_event_with_its_exact_keys()
    {
        using LogCapture log = LogCapture.Begin();
        using var folder = new TempFolder();
        using var engine = new HeadlessEngine();
        string path = Path.Combine(folder.Path, "data", JsonLinesAnalyticsBackend.FILE_NAME);
        ProductAnalyticService.Backend = new JsonLinesAnalyticsBackend(path);
        try
        {
            AnalyticsManager manager = engine.Host.Scenes.CreateNode("Analytics").AddComponent<AnalyticsManager>();
            manager.AddService(AnalyticsServiceTypes.ProductAnalytics);
            manager.AddService(AnalyticsServiceTypes.Attribution);
            manager.Init();
            manager.PushEvent(AnalyticsEvents.PersUpdate, new Dictionary<string, object> { ["pers_id"] = (byte)3, [AnalyticsEvents.LeagueMaxKey] = 2 });
            // The id has to be read before EndSession, because the event pushed after it must
            // carry a different one.
            string session = ProductAnalyticService.Backend.SessionId;
            ProductAnalyticService.EndSession();
            manager.PushEvent(AnalyticsEvents.Bet, new Dictionary<string, object> { ["league"] = (byte)1 });

            string[] lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            JObject first = JObject.Parse(lines[0]);
            Assert.Equal("pers_update", (string?)first["event"]);
            // The key ends in the Cyrillic letter U+0445, not a Latin x. Looked up with a Latin x
            // the property would be missing and the cast would give null.
            Assert.Equal(2, (int?)first["args"]!["league_ma\u0445"]);
            Assert.Equal(session, (string?)first["session"]);
            Assert.NotEqual(session, (string?)JObject.Parse(lines[1])["session"]);
            // Attribution was added second, hence index 1. Its last event is the bet, whose byte 1
            // it holds as the text "1".
            var attribution = (AttributionAnalyticService)manager.Services[1];
            Assert.Equal("1", attribution.LastArgs!["league"]);
        }
        finally
        {
            // The back end is static, so leaving this one in place would send later tests' events
            // to this test's path.
            ProductAnalyticService.Backend = new JsonLinesAnalyticsBackend();
        }
    }

    /// <summary>
    /// Several recorders write to one shared list, which therefore shows the order across services
    /// and not only within one.
    /// </summary>
    private sealed class Recorder : IAnalyticService
    {
        private readonly AnalyticsServiceTypes _type;
        private readonly List<string> _heard;
        private readonly bool _fails;

        public Recorder(AnalyticsServiceTypes type, List<string> heard, bool fails = false)
        {
            _type = type;
            _heard = heard;
            _fails = fails;
        }

        public void Init() => _heard.Add("init " + _type);

        public void PushEvent(string eventName, Dictionary<string, object> args)
        {
            _heard.Add(_type + " " + eventName);
            if (_fails)
            {
                throw new InvalidOperationException("broken back end");
            }
        }

        public AnalyticsServiceTypes GetServiceType() => _type;
    }
}
