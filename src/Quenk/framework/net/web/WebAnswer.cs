namespace Quenk.Network.Web;

/// <summary>
/// The outcome of one HTTP request: the answer's bytes, or an error text. <see cref="StatusCode"/> is 0
/// when no HTTP status arrived (the request never reached the server or the connection broke).
/// </summary>
public readonly record struct WebAnswer(byte[]? Data, string? Error, int StatusCode, string? StatusText)
{
    /// <summary>True when the request failed, whether or not a status arrived.</summary>
    public bool IsError => Error != null;

    /// <summary>"404 Not Found", or "none" when no status arrived.</summary>
    public string Status => StatusCode == 0 ? "none" : (StatusText is { Length: > 0 } ? StatusCode + " " + StatusText : StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
