/*
 * Turns the map file's text into the map collection and records failures as problems instead of
 * letting the expected exceptions out. Read deserializes the whole text, while CheckTokens walks
 * the raw tokens for content that joining the lines would damage. Both append to the caller's list
 * and take a failure's place from WhereOf.
 */
using Newtonsoft.Json;
using Quenk.ConfigStorage;

namespace Orvane.Config.MapTool;

public static partial class MapChecker
{
    /// <summary>
    /// Returns null only after adding a problem, so a caller can tell failure from the result
    /// alone. The joined flag only words the messages; the text must already be in the form it
    /// names.
    /// </summary>
    private static CollectionModel<MapConfig.Identifier, MapConfig>? Read(string text, JsonSerializerSettings settings, List<MapProblem> problems, bool joined)
    {
        string prefix = joined ? "once its lines are joined, as the server reads the file: " : string.Empty;
        try
        {
            CollectionModel<MapConfig.Identifier, MapConfig>? maps = JsonConvert.DeserializeObject<CollectionModel<MapConfig.Identifier, MapConfig>>(text, settings);
            if (maps == null)
            {
                // The JSON literal null, or text with no content, deserializes to null without an
                // exception, so it needs its own report.
                problems.Add(new MapProblem("maps.json", prefix + "holds no object"));
            }

            return maps;
        }
        catch (JsonException ex)
        {
            problems.Add(new MapProblem(WhereOf(ex), prefix + ex.Message));
            return null;
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException or InvalidCastException)
        {
            // Newtonsoft wraps most conversion failures, but not every one (a dictionary key that names no enum member).
            problems.Add(new MapProblem("maps.json", prefix + ex.Message));
            return null;
        }
    }

    // Line comments and line breaks inside strings read fine in the file as written but change or break it once the
    // server has joined its lines.
    private static void CheckTokens(string text, List<MapProblem> problems)
    {
        using var reader = new JsonTextReader(new StringReader(text));
        try
        {
            // Reading goes on after a finding, so each comment and broken string is listed; a
            // syntax error ends the walk but keeps the problems found before it.
            while (reader.Read())
            {
                if (reader.TokenType == JsonToken.Comment)
                {
                    problems.Add(new MapProblem(At(reader), "has a comment; the server joins the file's lines, so the file must hold none"));
                }
                else if (reader.TokenType == JsonToken.String && reader.Value is string s && (s.Contains('\n') || s.Contains('\r')))
                {
                    problems.Add(new MapProblem(At(reader), "has a line break inside a string; the server joins the file's lines"));
                }
            }
        }
        catch (JsonReaderException ex)
        {
            problems.Add(new MapProblem(WhereOf(ex), ex.Message));
        }
    }

    private static string At(JsonTextReader reader) =>
        (reader.Path.Length > 0 ? reader.Path : "maps.json") + " (line " + reader.LineNumber + ", position " + reader.LinePosition + ")";

    /// <summary>
    /// Only these two exception types carry a JSON path; others, and errors at the root where the
    /// path is empty, are placed at the file's name.
    /// </summary>
    private static string WhereOf(JsonException ex)
    {
        string? path = ex switch
        {
            JsonReaderException r => r.Path,
            JsonSerializationException s => s.Path,
            _ => null,
        };
        return string.IsNullOrEmpty(path) ? "maps.json" : path;
    }
}
