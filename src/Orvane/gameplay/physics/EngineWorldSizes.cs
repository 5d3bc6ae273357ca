namespace Orvane.Gameplay.Physics;

/// <summary>What a new engine world is made with room for: its broad phase's, and the contacts its solver takes at once.</summary>
public readonly record struct EngineWorldSizes(BroadPhaseSizes BroadPhase, int SolverContacts)
{
    /// <summary>A broad phase of the default room and the engine's own solver room.</summary>
    public static EngineWorldSizes Default { get; } = new(ArenaBroadPhase.DefaultSizes, 0);

    /// <summary>The larger of each.</summary>
    public EngineWorldSizes Max(EngineWorldSizes other) => new(BroadPhase.Max(other.BroadPhase), Math.Max(SolverContacts, other.SolverContacts));
}
