using Orvane.Gameplay.AI;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Orvane.General.Gameplay;

namespace Orvane.Gameplay;

/// <summary>What the match flow adds to the world: spectators, the pre-round countdown, the bots seam.</summary>
public partial class GameWorld
{
    /// <summary>Length of the countdown before a round, ms.</summary>
    public const int ROUND_START_COUNTER_MS = 3000;

    // A test room's fill is queued work made once, not a delegate of each world's.
    private static readonly QueuedWork _fillTestRoom = new(nameof(Test_FillRoom), static o => ((GameWorld)o).Test_FillRoom());

    private RoundStartCounter _roundStartCounter = null!;

    /// <summary>Room members watching without a character, by user id.</summary>
    public readonly Dictionary<int, Spectator> Spectators = new();

    /// <summary>The countdown whose end starts the round.</summary>
    public RoundStartCounter RoundStartCounter => _roundStartCounter;

    /// <summary>The room's bots; a world without a bot manager plays without bots.</summary>
    public IAIManager AIManager { get; set; } = NoAIManager.Instance;

    /// <summary>Builds a ball body at <paramref name="scale"/> with the world's ball recipe.</summary>
    public void BuildBallBody(Ball ball, float scale) => ball.CreateBody(GetBallBodyDef(), GetBallFixtureDef(scale), _dynamicBodies);

    // The last step of construction: the countdown, and a test room's fill.
    private void InitMatch()
    {
        _roundStartCounter = new RoundStartCounter(this, ROUND_START_COUNTER_MS);
        if (GameplayComponent.RoomContext?.Identity.IsTestRoom == true)
        {
            PostUpdateManager.AddPostUpdate(_fillTestRoom, this);
        }
    }
}
