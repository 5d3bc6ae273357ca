using System.Collections.Concurrent;

namespace Quenk.Network.Web;

/// <summary>
/// An <see cref="IWebClient"/> over <see cref="HttpClient"/>. Requests run on the platform's I/O threads;
/// their answers wait in a queue until <see cref="Poll"/> hands them out on the caller's thread, so game
/// code never sees a callback from another thread.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private readonly HttpClient _http;
    private readonly bool _ownsHttp;
    private readonly ConcurrentQueue<(Action<WebAnswer> Callback, WebAnswer Answer)> _finished = new();
    private int _pending;

    public HttpWebClient()
        : this(new HttpClient(), true)
    {
    }

    /// <summary>Uses <paramref name="http"/>; it is disposed with this client only when <paramref name="ownsHttp"/> is true.</summary>
    public HttpWebClient(HttpClient http, bool ownsHttp = false)
    {
        _http = http ?? throw new ArgumentNullException(nameof(http));
        _ownsHttp = ownsHttp;
    }

    /// <summary>Requests sent whose answers have not been handed out yet.</summary>
    public int Pending => Volatile.Read(ref _pending);

    public void Get(string url, Action<WebAnswer> onAnswer)
    {
        var message = new HttpRequestMessage(HttpMethod.Get, url);
        Start(message, onAnswer);
    }

    public void PostForm(string url, IReadOnlyDictionary<string, string> form, Action<WebAnswer> onAnswer)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(form) };
        Start(message, onAnswer);
    }

    /// <summary>Hands out the answers that arrived since the last call; returns how many.</summary>
    public int Poll()
    {
        int count = 0;
        while (_finished.TryDequeue(out (Action<WebAnswer> Callback, WebAnswer Answer) item))
        {
            Interlocked.Decrement(ref _pending);
            count++;
            try
            {
                item.Callback(item.Answer);
            }
            catch (Exception ex)
            {
                Log.Error(ex);
            }
        }

        return count;
    }

    public void Dispose()
    {
        if (_ownsHttp)
        {
            _http.Dispose();
        }
    }

    private void Start(HttpRequestMessage message, Action<WebAnswer> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        Interlocked.Increment(ref _pending);
        _ = RunAsync(message, onAnswer);
    }

    private async System.Threading.Tasks.Task RunAsync(HttpRequestMessage message, Action<WebAnswer> onAnswer)
    {
        WebAnswer answer;
        try
        {
            using (message)
            using (HttpResponseMessage response = await _http.SendAsync(message).ConfigureAwait(false))
            {
                int status = (int)response.StatusCode;
                if (!response.IsSuccessStatusCode)
                {
                    // The body of a failed answer is not read: it may echo what was sent.
                    answer = new WebAnswer(null, "HTTP error", status, response.ReasonPhrase);
                }
                else
                {
                    byte[] data = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                    answer = new WebAnswer(data, null, status, response.ReasonPhrase);
                }
            }
        }
        catch (Exception ex)
        {
            answer = new WebAnswer(null, ex.GetType().Name + ": " + ex.Message, 0, null);
        }

        _finished.Enqueue((onAnswer, answer));
    }
}
