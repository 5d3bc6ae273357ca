using Orvane.Gameplay.Physics;

namespace Orvane.Gameplay.Units.Extensions;

/// <summary>
/// Announces hiding and showing of the ball or a character; hiding is only what clients show, the body stays as it is,
/// so the ball and a character hide alike.
/// </summary>
public sealed class HideController : IHideController
{
    private const int NOBODY = -1;

    private readonly PhysicalObject _physicalObjectOwner;
    private GameWorld _gameWorld;
    private bool _isHide;

    public HideController(PhysicalObject owner, GameWorld gameWorld)
    {
        _physicalObjectOwner = owner;
        _gameWorld = gameWorld;
    }

    /// <summary>Shown, of <paramref name="gameWorld"/> (none while its owner waits for a new match), as a new one.</summary>
    internal void Renew(GameWorld? gameWorld)
    {
        _gameWorld = gameWorld!;
        _isHide = false;
    }

    public bool IsHiding() => _isHide;

    public void Hide() => Hide(NOBODY, false);

    public void Hide(int excludeObjectId) => Hide(excludeObjectId, false);

    public void HidePartForAll() => Hide(NOBODY, true);

    public void Show()
    {
        _isHide = false;
        _gameWorld.GameplayComponent.OnObjectHide(_physicalObjectOwner.ObjectId, false, NOBODY, false);
    }

    private void Hide(int excludeObjectId, bool isHidePartForAll)
    {
        _isHide = true;
        _gameWorld.GameplayComponent.OnObjectHide(_physicalObjectOwner.ObjectId, true, excludeObjectId, isHidePartForAll);
    }
}
