using Newtonsoft.Json;
using Quenk.Client;

namespace PleaseStandByWindow;

/// <summary>The wait overlay's settings: its automatic close time.</summary>
public sealed class PSBWSettings : BaseSettings<PSBWSettings>
{
    /// <summary>Seconds until a wait screen shown with a callback closes itself.</summary>
    [JsonProperty("timeToAutoClose")]
    public float TimeToAutoClose { get; set; } = 15f;
}
