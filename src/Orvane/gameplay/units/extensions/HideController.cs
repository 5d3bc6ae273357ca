using Orvane.Gameplay.Physics;

namespace Orvane.Gameplay.Units.Extensions;

/// <summary>Announces hiding and showing; hiding is only what clients show, the body stays as it is.</summary>
public abstract class HideController : IHideController
{
    private const int NOBODY = -1;

    private readonly PhysicalObject _physicalObjectOwner;
    private readonly GameWorld _gameWorld;
    private bool _isHide;

    protected HideController(PhysicalObject owner, GameWorld gameWorld)
    {
        _physicalObjectOwner = owner;
        _gameWorld = gameWorld;
    }

    public virtual bool IsHiding() => _isHide;

    public virtual void Hide() => Hide(NOBODY, false);

    public virtual void Hide(int excludeObjectId) => Hide(excludeObjectId, false);

    public virtual void HidePartForAll() => Hide(NOBODY, true);

    public virtual void Show()
    {
        _isHide = false;
        OnShowAction();
        _gameWorld.GameplayComponent.OnObjectHide(_physicalObjectOwner.ObjectId, false, NOBODY, false);
    }

    protected abstract void OnHideAction();

    protected abstract void OnShowAction();

    private void Hide(int excludeObjectId, bool isHidePartForAll)
    {
        _isHide = true;
        OnHideAction();
        _gameWorld.GameplayComponent.OnObjectHide(_physicalObjectOwner.ObjectId, true, excludeObjectId, isHidePartForAll);
    }
}
