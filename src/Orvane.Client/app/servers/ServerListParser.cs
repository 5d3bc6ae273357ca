using System.Text.RegularExpressions;
using Newtonsoft.Json;

namespace Orvane.Client;

/// <summary>
/// Reads the server list text of the remote configuration: one object of named server objects whose values
/// hold only word characters, spaces and dotted digit groups. The pattern nests quantifiers, so a hostile
/// text could make it backtrack for minutes: the match runs with a time-out and a length limit, and a text
/// that hits either is refused like a malformed one.
/// </summary>
public static class ServerListParser
{
    /// <summary>Longest text matched at all.</summary>
    public const int MAX_TEXT_LENGTH = 64 * 1024;

    /// <summary>Longest the match may run.</summary>
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(200);

    private const string PATTERN = "^{\\s*(\\s*\"\\S*\"\\s*:\\s*({(\\s*\"\\S*\"\\s*:\\s*\"(\\s*\\w*(\\d+.\\d+.\\d+.\\d+)*\\s*)*\"*,*)*\\s*}),?)*\\s*}$";

    private static readonly Regex Expression = new(PATTERN, RegexOptions.IgnoreCase | RegexOptions.IgnorePatternWhitespace, MatchTimeout);

    /// <summary>The outcome of reading a list.</summary>
    public enum Outcome
    {
        Parsed,
        Malformed,
        TimedOut,
        Empty,
    }

    /// <summary>Reads <paramref name="json"/>; the servers in text order when it is <see cref="Outcome.Parsed"/>.</summary>
    public static Outcome Parse(string? json, out List<ServerInfo> servers)
    {
        servers = new List<ServerInfo>();
        if (json == null || json.Length > MAX_TEXT_LENGTH)
        {
            return Outcome.Malformed;
        }

        MatchCollection matches;
        try
        {
            matches = Expression.Matches(json);
            if (matches.Count == 0)
            {
                return Outcome.Malformed;
            }
        }
        catch (RegexMatchTimeoutException)
        {
            return Outcome.TimedOut;
        }

        foreach (Match match in matches)
        {
            foreach (Capture capture in match.Groups[2].Captures)
            {
                ServerInfo? info = Read(capture.Value);
                if (info != null)
                {
                    servers.Add(info);
                }
            }
        }

        return servers.Count == 0 ? Outcome.Empty : Outcome.Parsed;
    }

    private static ServerInfo? Read(string objectText)
    {
        try
        {
            return JsonConvert.DeserializeObject<ServerInfo>(objectText);
        }
        catch (JsonException ex)
        {
            Log.Warning("Server entry skipped: " + ex.Message);
            return null;
        }
    }
}
