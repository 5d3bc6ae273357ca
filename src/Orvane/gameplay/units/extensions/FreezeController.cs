using Orvane.Gameplay.Physics;

namespace Orvane.Gameplay.Units.Extensions;

/// <summary>Pins a body in place and announces it; the caller schedules the unfreeze.</summary>
public abstract class FreezeController : IFreezeController
{
    private readonly PhysicalObject _physicalObjectOwner;
    private GameWorld _gameWorld;
    private bool _isFreezed;
    private int _lastFreezedTime;

    protected FreezeController(PhysicalObject owner, GameWorld gameWorld)
    {
        _physicalObjectOwner = owner;
        _gameWorld = gameWorld;
    }

    public int LastFreezedTime => _lastFreezedTime;

    /// <summary>Not frozen, of <paramref name="gameWorld"/> (none while its owner waits for a new match), as a new one.</summary>
    internal virtual void Renew(GameWorld? gameWorld)
    {
        _gameWorld = gameWorld!;
        _isFreezed = false;
        _lastFreezedTime = 0;
    }

    public virtual void Freeze() => Freeze(0);

    public virtual void Freeze(int timeInMS)
    {
        _lastFreezedTime = timeInMS;
        _isFreezed = true;
        FreezeAction();
        _gameWorld.GameplayComponent.OnObjectFreeze(_physicalObjectOwner.ObjectId, true, timeInMS);
    }

    public virtual void UnFreeze()
    {
        _isFreezed = false;
        UnFreezeAction();
        _gameWorld.GameplayComponent.OnObjectFreeze(_physicalObjectOwner.ObjectId, false, 0);
    }

    public virtual bool IsFreezed() => _isFreezed;

    public virtual int GetLastFreezedTime() => _lastFreezedTime;

    protected abstract void FreezeAction();

    protected abstract void UnFreezeAction();
}
