using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quenk.Network.Web;

namespace Orvane.Client;

/// <summary>
/// The remote configuration on the desktop: a JSON object of keys asked from the game server's web endpoint
/// (<see cref="NetworkSettings.RemoteConfigUrl"/>). When no endpoint is set or none answers in time, the
/// file remote-config.json in the client's configuration folder stands in for the answer; without it the
/// answer has the Default origin and no values. Answers are handed out by <see cref="Poll"/>, on the main thread.
/// </summary>
public sealed class RemoteConfigService : IDisposable
{
    /// <summary>The local stand-in of the remote answer.</summary>
    public const string LOCAL_FILE_NAME = "remote-config.json";

    private readonly HttpWebClient _web;
    private Action<RemoteConfigAnswer>? _pending;
    private long _deadline;

    public RemoteConfigService(TimeSpan requestTimeout)
    {
        _web = new HttpWebClient(new HttpClient { Timeout = requestTimeout }, ownsHttp: true);
    }

    /// <summary>Path of the local stand-in.</summary>
    public static string LocalFilePath => Path.Combine(ClientPaths.ConfigFolder, LOCAL_FILE_NAME);

    /// <summary>True while a fetch waits for its answer.</summary>
    public bool IsFetching => _pending != null;

    /// <summary>Asks for the configuration; <paramref name="onAnswer"/> is called once, from <see cref="Poll"/>.</summary>
    public void Fetch(string url, int timeoutMs, Action<RemoteConfigAnswer> onAnswer)
    {
        _pending = onAnswer;
        _deadline = TimeInfo.LocalTimestamp + timeoutMs;
        if (string.IsNullOrWhiteSpace(url))
        {
            _deadline = long.MinValue;
            return;
        }

        _web.Get(url, OnWebAnswer);
    }

    /// <summary>Hands out an answer that arrived, or the local one once the time is up.</summary>
    public void Poll()
    {
        _web.Poll();
        if (_pending != null && TimeInfo.LocalTimestamp >= _deadline)
        {
            Finish(ReadLocal());
        }
    }

    public void Dispose() => _web.Dispose();

    private void OnWebAnswer(WebAnswer answer)
    {
        if (_pending == null)
        {
            return;
        }

        JObject? values = answer.IsError || answer.Data == null ? null : ParseObject(Encoding.UTF8.GetString(answer.Data));
        if (values == null)
        {
            Log.Warning("Remote configuration endpoint gave no usable answer (" + (answer.Error ?? answer.Status) + ")");
            Finish(ReadLocal());
            return;
        }

        Finish(new RemoteConfigAnswer(RemoteConfigOrigin.Remote, values));
    }

    private void Finish(RemoteConfigAnswer answer)
    {
        Action<RemoteConfigAnswer>? callback = _pending;
        _pending = null;
        callback?.Invoke(answer);
    }

    private static RemoteConfigAnswer ReadLocal()
    {
        try
        {
            if (File.Exists(LocalFilePath))
            {
                JObject? values = ParseObject(File.ReadAllText(LocalFilePath));
                if (values != null)
                {
                    return new RemoteConfigAnswer(RemoteConfigOrigin.Remote, values);
                }

                Log.Warning("Local remote configuration " + LocalFilePath + " is not a JSON object; ignored");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot read " + LocalFilePath + ": " + ex.Message);
        }

        return new RemoteConfigAnswer(RemoteConfigOrigin.Default, null);
    }

    private static JObject? ParseObject(string text)
    {
        try
        {
            return JToken.Parse(text) as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
