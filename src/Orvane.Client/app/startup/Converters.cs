/*
 * Lets Json.NET store two vector types and a rectangle as flat JSON objects of numbers.
 * ClientApplication.Start adds one instance of each converter to the global list before it
 * launches the initialization task. The three share no state and follow one pattern: reading loads
 * a whole object and picks numbers by name, writing builds the same object and copies it to the
 * writer, so the names on both sides must stay equal.
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>Reads and writes a 2D vector as {"x":…,"y":…}.</summary>
public sealed class Vector2Converter : JsonConverter<Vector2>
{
    public override Vector2 ReadJson(JsonReader reader, Type objectType, Vector2 existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        // JObject.Load throws a JsonReaderException unless the reader stands on an object, so a
        // JSON null or an array is refused.
        JObject o = JObject.Load(reader);
        // A missing or null member counts as 0: {"x":3} reads as (3, 0).
        return new Vector2((float?)o["x"] ?? 0f, (float?)o["y"] ?? 0f);
    }

    public override void WriteJson(JsonWriter writer, Vector2 value, JsonSerializer serializer) =>
        new JObject { ["x"] = value.X, ["y"] = value.Y }.WriteTo(writer);
}

/// <summary>Reads and writes a 3D vector as {"x":…,"y":…,"z":…}.</summary>
public sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override Vector3 ReadJson(JsonReader reader, Type objectType, Vector3 existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        JObject o = JObject.Load(reader);
        return new Vector3((float?)o["x"] ?? 0f, (float?)o["y"] ?? 0f, (float?)o["z"] ?? 0f);
    }

    public override void WriteJson(JsonWriter writer, Vector3 value, JsonSerializer serializer) =>
        new JObject { ["x"] = value.X, ["y"] = value.Y, ["z"] = value.Z }.WriteTo(writer);
}

/// <summary>Reads and writes a rectangle as {"x":…,"y":…,"width":…,"height":…}.</summary>
public sealed class RectConverter : JsonConverter<RectF>
{
    public override RectF ReadJson(JsonReader reader, Type objectType, RectF existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        JObject o = JObject.Load(reader);
        return new RectF((float?)o["x"] ?? 0f, (float?)o["y"] ?? 0f, (float?)o["width"] ?? 0f, (float?)o["height"] ?? 0f);
    }

    public override void WriteJson(JsonWriter writer, RectF value, JsonSerializer serializer) =>
        new JObject { ["x"] = value.X, ["y"] = value.Y, ["width"] = value.Width, ["height"] = value.Height }.WriteTo(writer);
}
