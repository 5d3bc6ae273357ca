using Newtonsoft.Json;

namespace Quenk;

/// <summary>JSON converters applied whenever a configuration text is read; programs add theirs at start-up.</summary>
public static class DictionaryConfigConverters
{
    public static List<JsonConverter> GlobalConverters { get; } = new();
}
