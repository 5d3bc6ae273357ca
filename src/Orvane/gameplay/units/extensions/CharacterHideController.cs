/*
 * Adds no step of its own when a character is hidden or shown, since both hooks are empty.
 */
namespace Orvane.Gameplay.Units.Extensions;

/// <summary>Hiding of a character: an announcement only.</summary>
public sealed class CharacterHideController : HideController
{
    public CharacterHideController(Character owner, GameWorld gameWorld)
        : base(owner, gameWorld)
    {
    }

    protected override void OnHideAction()
    {
    }

    protected override void OnShowAction()
    {
    }
}
