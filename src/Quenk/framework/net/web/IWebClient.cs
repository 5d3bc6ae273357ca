namespace Quenk.Network.Web;

/// <summary>Sends HTTP requests; each answer is handed back later on the thread that polls the client.</summary>
public interface IWebClient
{
    /// <summary>Sends a GET request to <paramref name="url"/>.</summary>
    void Get(string url, Action<WebAnswer> onAnswer);

    /// <summary>Posts <paramref name="form"/> url-encoded to <paramref name="url"/>.</summary>
    void PostForm(string url, IReadOnlyDictionary<string, string> form, Action<WebAnswer> onAnswer);
}
