namespace Orvane.Config.MapTool;

/// <summary>Base of every map entry: the storey of the arena it stands on.</summary>
public abstract class BaseObjectConfig
{
    protected BaseObjectConfig(short floorNumber)
    {
        FloorNumber = floorNumber;
    }

    /// <summary>0 the lowest floor; bots and the get-down input compare floors.</summary>
    [Newtonsoft.Json.JsonProperty(Required = Newtonsoft.Json.Required.Always)]
    public short FloorNumber { get; }
}
