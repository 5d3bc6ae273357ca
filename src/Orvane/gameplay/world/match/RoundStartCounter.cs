using Orvane.Gameplay;
using Orvane.Gameplay.PostUpdate;
using Quenk;

namespace Orvane.General.Gameplay;

/// <summary>The countdown before a round; its end starts the round.</summary>
public sealed class RoundStartCounter
{
    // Its end is timed work of the world's, made once: a delegate of each counter's own, and the round's start as
    // another, were made with every world.
    private static readonly QueuedWork _stop = new(nameof(StopCounter), static o => ((RoundStartCounter)o).StopCounter());

    private readonly GameWorld _gameWorld;

    public RoundStartCounter(GameWorld gameWorld, int counterEndTime)
    {
        _gameWorld = gameWorld;
        CounterEndTime = counterEndTime;
    }

    public bool IsActive { get; private set; }

    /// <summary>Length of the countdown, ms.</summary>
    public int CounterEndTime { get; }

    public void Start()
    {
        if (IsActive)
        {
            return;
        }

        _gameWorld.GameplayComponent.OnRoundStartCounter(false, false, false, CounterEndTime / 1000, 0, 0);
        _gameWorld.PostUpdateManager.AddPostUpdateInTime(_gameWorld.PostUpdateManager.Now + CounterEndTime, _stop, this, false);
        IsActive = true;
        Log.Info($"{_gameWorld.LogPrefix}RoundStartCounter: StartCounter");
    }

    public void StopCounter()
    {
        if (!IsActive)
        {
            return;
        }

        _gameWorld.StartRound();
        _gameWorld.GameplayComponent.OnRoundStartCounter(false, true, false, 0, 0, 0);
        IsActive = false;
        Log.Info($"{_gameWorld.LogPrefix}RoundStartCounter: StopCounter");
    }
}
