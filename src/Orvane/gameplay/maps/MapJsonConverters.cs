/*
 * Reads and writes the map file's vectors and rectangles for Json.NET. Both converters share
 * ReadMembers and WriteMembers and differ in their name arrays, whose order fixes which slot of
 * the float array holds which member. Malformed input ends in an exception from Fail that carries
 * the place in the text. AddTo puts the converters into a serializer's settings, as
 * MapConfigStorage does for its own.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;

namespace Orvane.Config.MapTool;

/// <summary>
/// The map file's vector {"x", "y"} and rectangle {"x", "y", "width", "height"}. Every member must be there and be a
/// number, and no other member may be: a half-written vector would otherwise read as a silent zero.
/// </summary>
public static class MapJsonConverters
{
    /// <summary>Both converters, for a serializer's settings.</summary>
    public static readonly IReadOnlyList<JsonConverter> All = new JsonConverter[] { new Vector2Converter(), new RectangleConverter() };

    /// <summary>Appends the map converters that <paramref name="settings"/> lacks.</summary>
    public static JsonSerializerSettings AddTo(JsonSerializerSettings settings)
    {
        foreach (JsonConverter converter in All)
        {
            // Compares by type, so calling this again on the same settings adds nothing. The
            // settings are changed in place and returned for chaining.
            if (!settings.Converters.Any(c => c.GetType() == converter.GetType()))
            {
                settings.Converters.Add(converter);
            }
        }

        return settings;
    }

    /// <summary>
    /// Returns the values in the order of names, whatever their order in the text. The reader must
    /// stand on the opening brace and is left on the closing one, where Json.NET expects a
    /// converter to stop.
    /// </summary>
    private static float[] ReadMembers(JsonReader reader, string what, string[] names)
    {
        if (reader.TokenType != JsonToken.StartObject)
        {
            throw Fail(reader, what + " must be an object with " + string.Join(", ", names));
        }

        var values = new float[names.Length];
        var seen = new bool[names.Length];
        while (reader.Read() && reader.TokenType != JsonToken.EndObject)
        {
            if (reader.TokenType == JsonToken.Comment)
            {
                continue;
            }

            string name = (string)reader.Value!;
            int index = Array.IndexOf(names, name);
            // Names match by exact case, so "X" is refused. The seen flag catches repeats: {"x":
            // 1, "x": 2} fails at the second "x" instead of letting the last value win.
            if (index < 0 || seen[index])
            {
                throw Fail(reader, what + " has an unexpected member '" + name + "'");
            }

            // Moves from the member's name to its value. A quoted number such as "1" is a string
            // token and is refused, as is null.
            reader.Read();
            if (reader.TokenType != JsonToken.Integer && reader.TokenType != JsonToken.Float)
            {
                throw Fail(reader, what + " member '" + name + "' must be a number");
            }

            values[index] = Convert.ToSingle(reader.Value, CultureInfo.InvariantCulture);
            seen[index] = true;
        }

        // The array starts out as zeros, so a missing member can be told from a written 0 by its
        // seen flag alone. {"x": 1} fails with "A vector lacks member 'y'".
        for (int i = 0; i < names.Length; i++)
        {
            if (!seen[i])
            {
                throw Fail(reader, what + " lacks member '" + names[i] + "'");
            }
        }

        return values;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
    /// compiler knows the path ends there.
    /// </summary>
    private static JsonSerializationException Fail(JsonReader reader, string message)
    {
        // Not every reader tracks lines; without them the text omits the place and the numbers are
        // 0, while the path is still passed on.
        var info = reader as IJsonLineInfo;
        bool hasLine = info != null && info.HasLineInfo();
        int line = hasLine ? info!.LineNumber : 0;
        int position = hasLine ? info!.LinePosition : 0;
        string at = hasLine ? " (line " + line + ", position " + position + ")" : string.Empty;
        return new JsonSerializationException(message + at, reader.Path, line, position, null);
    }

    /// <summary>
    /// The arrays run in parallel: values[i] is written under names[i], so both must have the same
    /// order.
    /// </summary>
    private static void WriteMembers(JsonWriter writer, string[] names, float[] values)
    {
        writer.WriteStartObject();
        for (int i = 0; i < names.Length; i++)
        {
            writer.WritePropertyName(names[i]);
            writer.WriteValue(values[i]);
        }

        writer.WriteEndObject();
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        /// <summary>
        /// The order must match the indexes in ReadJson and the array built in WriteJson.
        /// </summary>
        private static readonly string[] _names = { "x", "y" };

        public override Vector2 ReadJson(JsonReader reader, Type objectType, Vector2 existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            float[] v = ReadMembers(reader, "A vector", _names);
            return new Vector2(v[0], v[1]);
        }

        public override void WriteJson(JsonWriter writer, Vector2 value, JsonSerializer serializer) =>
            WriteMembers(writer, _names, new[] { value.X, value.Y });
    }

    private sealed class RectangleConverter : JsonConverter<MapRectangle>
    {
        /// <summary>
        /// Follows the parameter order of MapRectangle, since ReadJson passes the values on by
        /// position.
        /// </summary>
        private static readonly string[] _names = { "x", "y", "width", "height" };

        public override MapRectangle ReadJson(JsonReader reader, Type objectType, MapRectangle existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            float[] v = ReadMembers(reader, "A rectangle", _names);
            return new MapRectangle(v[0], v[1], v[2], v[3]);
        }

        public override void WriteJson(JsonWriter writer, MapRectangle value, JsonSerializer serializer) =>
            WriteMembers(writer, _names, new[] { value.X, value.Y, value.Width, value.Height });
    }
}
