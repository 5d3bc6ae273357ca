/*
 * Makes a character's body static while frozen, ends its CatchThrow ability, and gives the saved
 * velocity back on unfreeze.
 */
using Quenk;

namespace Orvane.Gameplay.Units.Extensions;

/// <summary>Freezing of a character; a frozen carrier drops the ball.</summary>
public sealed class CharacterFreezeController : FreezeController
{
    private readonly Character _character;
    private BodyFreeze _body;

    public CharacterFreezeController(Character owner, GameWorld gameWorld)
        : base(owner, gameWorld)
    {
        _character = owner;
    }

    internal override void Renew(GameWorld? gameWorld)
    {
        base.Renew(gameWorld);
        // Clears the velocity saved by an earlier freeze, so it cannot carry over into the next
        // match.
        _body = default;
    }

    protected override void FreezeAction()
    {
        _body.Freeze(_character);
        // Runs before the base class announces the freeze, so the ability has already been told to
        // end by then.
        _character.GetAbilitys().ForceDeactivateIfActive(GameplayConfig.Ability.Names.CatchThrow);
        Log.Info("Character Freeze");
    }

    protected override void UnFreezeAction()
    {
        _body.UnFreeze(_character);
        Log.Info("Character UnFreeze");
    }
}
