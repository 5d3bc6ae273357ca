namespace Orvane.Gameplay.Physics;

/// <summary>The room a broad phase holds: proxies (and with them the move buffer), and candidate pairs.</summary>
public readonly record struct BroadPhaseSizes(int Proxies, int Pairs)
{
    /// <summary>The larger of each.</summary>
    public BroadPhaseSizes Max(BroadPhaseSizes other) => new(Math.Max(Proxies, other.Proxies), Math.Max(Pairs, other.Pairs));
}
