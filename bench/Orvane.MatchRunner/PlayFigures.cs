namespace Orvane.MatchRunner;

/// <summary>What a spectator would notice in one match: see <see cref="PlayObserver"/>.</summary>
public sealed class PlayFigures
{
    /// <summary>Round time watched, ms.</summary>
    public long PlayingMs { get; set; }

    /// <summary>Round time in which the ball was in play (not carried) and slower than <see cref="PlayObserver.STILL_SPEED"/>, ms.</summary>
    public long BallStillMs { get; set; }

    /// <summary>The still time by where the ball lay: its floor, and whether characters of both teams touched it then.</summary>
    public Dictionary<string, long> BallStillByPlace { get; } = new();

    /// <summary>The still time by floor and by 2 m of x (the middle of the stretch), to find where the ball waits.</summary>
    public Dictionary<string, long> BallStillBySpot { get; } = new();

    /// <summary>For each stage in which the ball never crossed: the still share of the stage and where the ball lay most of it.</summary>
    public List<string> StagesWithoutCrossingWhere { get; } = new();

    /// <summary>Times the ball was put on a spawn point: the round's start and after every goal.</summary>
    public int BallResets { get; set; }

    /// <summary>For each reset that was followed by a touch of a character, the time until it, ms.</summary>
    public List<long> ResetToFirstTouchMs { get; } = new();

    public int Stages { get; set; }

    /// <summary>Stages in which the ball was never seen on both halves of the arena.</summary>
    public int StagesWithoutCrossing { get; set; }

    public List<BotFigures> Bots { get; } = new();

    /// <summary>Round time in which the ball had stayed within <see cref="PlayObserver.JAM_WINDOW"/> m of one x for <see cref="PlayObserver.JAM_MS"/> or more, ms.</summary>
    public long JamMs { get; set; }

    /// <summary>Such spells.</summary>
    public int Jams { get; set; }

    /// <summary>In jam time, the bot-ticks of the bots near the ball by what their movement rule had them do, ticks.</summary>
    public Dictionary<string, long> JamBots { get; } = new();

    /// <summary>Own goals by the scorer's last fired ability and whether it faced its own goal.</summary>
    public Dictionary<string, int> OwnGoalCauses { get; } = new();

    /// <summary>Goals by the last touching bot's team (own or for), its side of the ball, its facing and its state then.</summary>
    public Dictionary<string, int> GoalsByLastTouch { get; } = new();
}

/// <summary>One bot's share of a match.</summary>
public sealed class BotFigures
{
    public int ObjectId { get; init; }

    /// <summary>The character the bot plays.</summary>
    public int CharacterId { get; init; }

    /// <summary>Round time with the ball in play on another floor than the bot's, ms.</summary>
    public long OffBallFloorMs { get; init; }

    /// <summary>Spells of at least <see cref="PlayObserver.PINNED_SPELL_MS"/> asking to run and not moving.</summary>
    public int PinnedSpells { get; init; }

    /// <summary>Round time with more than <see cref="PlayObserver.JITTER_FLIPS_PER_SECOND"/> run flips in the last second, ms.</summary>
    public long JitterMs { get; init; }

    /// <summary>Round time resting on the ball with its feet above the ball's centre, off the ground and with no jump it may take, ms.</summary>
    public long StrandedOnBallMs { get; init; }

    /// <summary>The longest such spell, ms.</summary>
    public long LongestStrandedOnBallMs { get; init; }

    /// <summary>Such spells of at least <see cref="PlayObserver.PINNED_SPELL_MS"/>.</summary>
    public int StrandedOnBallSpells { get; init; }

    /// <summary>Abilities the bot fired (its own stuns, which others put on it, not counted).</summary>
    public long Activations { get; init; }
}
