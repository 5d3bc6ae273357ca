using Quenk.Network.TransmitProtocol;

namespace Orvane.Gameplay.World.Transmit;

/// <summary>A goal in a world snapshot.</summary>
public sealed class GoalParam : ParamsCollection
{
    public readonly IntParam ObjectId = new();

    /// <summary>Carried only when set; a receiver finds it not initialized otherwise.</summary>
    public readonly ShortVector2Param Position = new(GameplayConfig.Map.ShortConverterX, GameplayConfig.Map.ShortConverterY, true);

    public GoalParam()
    {
        Add(ObjectId);
        Add(Position);
    }
}
