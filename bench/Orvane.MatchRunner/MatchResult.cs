namespace Orvane.MatchRunner;

/// <summary>What one bot match did and cost.</summary>
public sealed class MatchResult
{
    public string Map { get; init; } = string.Empty;

    public string Size { get; init; } = string.Empty;

    public int Seed { get; init; }

    /// <summary>In a mixed room the team whose bots play with the Hard presets (the other's with the Easy ones); -1 otherwise.</summary>
    public int HardTeam { get; init; } = -1;

    /// <summary>The round ended by its clock (the world reached its game-over state).</summary>
    public bool ReachedEnd { get; init; }

    public int ScoreFirst { get; init; }

    public int ScoreSecond { get; init; }

    /// <summary>0 or 1; -1 for a draw.</summary>
    public int Winner { get; init; }

    public int OwnGoals { get; init; }

    public int GoalsWithoutScorer { get; init; }

    /// <summary>Activations per ability name (only those activated).</summary>
    public Dictionary<string, long> AbilityActivations { get; init; } = new();

    public long Exceptions { get; init; }

    public long Errors { get; init; }

    /// <summary>Ticks of the round (state Playing) that were timed.</summary>
    public long PlayingTicks { get; init; }

    public double TickMedianUs { get; init; }

    public double TickP99Us { get; init; }

    /// <summary>Bytes allocated per timed tick: world update, snapshot and its encoding, everything in them.</summary>
    public double BytesPerTick { get; init; }

    /// <summary>Mean over the samples of one bare-engine step of the same scene, µs and bytes.</summary>
    public double BareStepUs { get; init; }

    public double BareStepBytes { get; init; }

    /// <summary>The round ticks' allocations by the part of the tick that made them.</summary>
    public TickAllocationFigures Allocations { get; init; } = new();

    /// <summary>The contacts that made vertex arrays, by fixture kinds; null unless counted.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public ContactCensus? Census { get; init; }

    /// <summary>The hash of every body's state after every tick (<see cref="WorldDigest"/>).</summary>
    public string Digest { get; init; } = string.Empty;

    /// <summary>Wall time of the whole match, countdown included, ms.</summary>
    public double WallMs { get; init; }

    /// <summary>Characters and balls that left the map's boundary (through a wall or a ceiling): each time the world brought one back, and any still found outside after a tick.</summary>
    public int Escapes { get; init; }

    public int Goals => ScoreFirst + ScoreSecond;

    /// <summary>What a spectator would notice.</summary>
    public PlayFigures Play { get; init; } = new();

    /// <summary>The test-room tally the room kept of this match.</summary>
    public RoomTally Statistics { get; init; } = new();
}
