using Newtonsoft.Json.Linq;

namespace Orvane.Client;

/// <summary>One answer of the remote configuration: its origin and its key/value application configuration.</summary>
public sealed class RemoteConfigAnswer
{
    private readonly JObject _values;

    public RemoteConfigAnswer(RemoteConfigOrigin origin, JObject? values)
    {
        Origin = origin;
        _values = values ?? new JObject();
    }

    public RemoteConfigOrigin Origin { get; }

    /// <summary>The value under <paramref name="key"/> as JSON text: a text value as it stands, an object or array serialised.</summary>
    public string GetJson(string key, string defaultValue)
    {
        JToken? token = _values[key];
        return token switch
        {
            null => defaultValue,
            JValue { Type: JTokenType.String } value => (string)value!,
            _ => token.ToString(Newtonsoft.Json.Formatting.None),
        };
    }

    public string GetString(string key, string defaultValue)
    {
        JToken? token = _values[key];
        return token is JValue value && value.Value != null ? Convert.ToString(value.Value, System.Globalization.CultureInfo.InvariantCulture) ?? defaultValue : defaultValue;
    }

    public bool GetBool(string key, bool defaultValue)
    {
        JToken? token = _values[key];
        return token?.Type switch
        {
            JTokenType.Boolean => (bool)token,
            JTokenType.String => bool.TryParse((string?)token, out bool b) ? b : defaultValue,
            _ => defaultValue,
        };
    }
}
