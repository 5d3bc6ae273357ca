using System.Globalization;
using Newtonsoft.Json;
using Orvane.Client;

namespace Game.Client.Analytics;

/// <summary>
/// The desktop's product-analytics back end: every event becomes one JSON line (time, session, event name and
/// arguments) appended to analytics.jsonl in the client's data folder. A write that fails is logged once and
/// the game goes on.
/// </summary>
public sealed class JsonLinesAnalyticsBackend
{
    public const string FILE_NAME = "analytics.jsonl";

    private static readonly object _sync = new();
    private bool _reportedFailure;

    public JsonLinesAnalyticsBackend(string? path = null)
    {
        Path = path ?? System.IO.Path.Combine(ClientPaths.DataFolder, FILE_NAME);
    }

    public string Path { get; }

    /// <summary>Identifies the lines of one run of the product-analytics session.</summary>
    public string SessionId { get; private set; } = NewSession();

    /// <summary>Appends one event.</summary>
    public void Append(string eventName, IReadOnlyDictionary<string, object> args)
    {
        var line = new Dictionary<string, object?>
        {
            ["time"] = DateTimeOffset.FromUnixTimeMilliseconds(TimeInfo.LocalTimestamp).ToString("O", CultureInfo.InvariantCulture),
            ["session"] = SessionId,
            ["event"] = eventName,
            ["args"] = args,
        };
        string text = JsonConvert.SerializeObject(line, Formatting.None) + "\n";
        lock (_sync)
        {
            try
            {
                string? dir = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }

                File.AppendAllText(Path, text);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!_reportedFailure)
                {
                    _reportedFailure = true;
                    Log.Warning("Analytics events cannot be written to " + Path + ": " + ex.Message);
                }
            }
        }
    }

    /// <summary>Ends the session: later events belong to a new one.</summary>
    public void EndSession() => SessionId = NewSession();

    private static string NewSession() => Guid.NewGuid().ToString("N");
}
