using nkast.Aether.Physics2D.Dynamics;

namespace Orvane.Gameplay.Physics;

/// <summary>The collections of one kind of <see cref="KeptSensorPairs"/>, kept with a pooled world's <see cref="PostUpdate.MatchCollections"/>.</summary>
public sealed class SensorPairCollections
{
    internal List<KeptSensorPairs.KeptPair> Pairs { get; } = new();

    internal Stack<KeptSensorPairs.KeptPair> Free { get; } = new();

    internal HashSet<(Fixture Sensor, Fixture Other)> Kept { get; } = new();

    /// <summary>Whether no pair is kept (the free records may stay).</summary>
    public bool IsEmpty => Pairs.Count == 0 && Kept.Count == 0;

    /// <summary>Forgets every pair without ending its touch: the match that made them is over.</summary>
    internal void Clear()
    {
        Pairs.Clear();
        Kept.Clear();
    }
}
