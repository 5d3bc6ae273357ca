namespace Orvane.Gameplay.Units;

/// <summary>Pins a body in place and later gives back its velocity.</summary>
public interface IFreezeController
{
    void Freeze();

    /// <summary>Freezes and announces the time; the caller schedules the unfreeze.</summary>
    void Freeze(int timeInMS);

    void UnFreeze();

    bool IsFreezed();

    int GetLastFreezedTime();
}
