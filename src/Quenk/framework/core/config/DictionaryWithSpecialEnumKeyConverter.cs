using System.Collections;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quenk;

/// <summary>
/// Reads dictionaries whose keys are enumeration members written as texts (names or numbers).
/// Reading only; a JSON null reads as none. A key that names no member is an error of the text.
/// </summary>
public sealed class DictionaryWithSpecialEnumKeyConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => true;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        JObject entries = JObject.Load(reader);
        Type keyType = typeof(object);
        Type valueType = typeof(object);
        Type? dictType = objectType;
        while (dictType != null && !(dictType.IsGenericType && dictType.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
        {
            dictType = dictType.BaseType;
        }

        if (dictType != null)
        {
            keyType = dictType.GetGenericArguments()[0];
            valueType = dictType.GetGenericArguments()[1];
        }

        var result = (IDictionary)Activator.CreateInstance(objectType)!;
        foreach (JProperty entry in entries.Properties())
        {
            object key = keyType.IsEnum
                ? Enum.Parse(keyType, entry.Name, ignoreCase: true)
                : Convert.ChangeType(entry.Name, keyType, System.Globalization.CultureInfo.InvariantCulture);
            result[key] = entry.Value.ToObject(valueType, serializer);
        }

        return result;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("DictionaryWithSpecialEnumKeyConverter only reads");
}
