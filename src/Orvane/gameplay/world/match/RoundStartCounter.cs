using Orvane.Gameplay;
using Quenk;

namespace Orvane.General.Gameplay;

/// <summary>The countdown before a round; its end starts the round.</summary>
public sealed class RoundStartCounter
{
    private readonly Action? _actionAfterStart;
    private readonly Action? _actionAfterStop;
    private readonly GameWorld _gameWorld;

    public RoundStartCounter(GameWorld gameWorld, int counterEndTime, Action? actionAfterStart, Action? actionAfterStop)
    {
        _gameWorld = gameWorld;
        CounterEndTime = counterEndTime;
        _actionAfterStart = actionAfterStart;
        _actionAfterStop = actionAfterStop;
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

        _actionAfterStart?.Invoke();
        _gameWorld.GameplayComponent.OnRoundStartCounter(false, false, false, CounterEndTime / 1000, 0, 0);
        _gameWorld.PostUpdateManager.AddPostUpdateInTime(_gameWorld.PostUpdateManager.Now + CounterEndTime, StopCounter, false);
        IsActive = true;
        Log.Info($"{_gameWorld.LogPrefix}RoundStartCounter: StartCounter");
    }

    public void StopCounter()
    {
        if (!IsActive)
        {
            return;
        }

        _actionAfterStop?.Invoke();
        _gameWorld.GameplayComponent.OnRoundStartCounter(false, true, false, 0, 0, 0);
        IsActive = false;
        Log.Info($"{_gameWorld.LogPrefix}RoundStartCounter: StopCounter");
    }
}
