using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Orvane.Gameplay.Units.Extensions;

/// <summary>
/// A character's size. A grown character is rebuilt lifted by its growth so it does not sink into the floor;
/// back at its initial scale it is rebuilt in place, Inactive while stunned. A frozen (static) body stays static.
/// </summary>
public sealed class CharacterScaleController : ScaleController
{
    private readonly Character _character;

    public CharacterScaleController(Character owner, GameWorld gameWorld, float initialScale)
        : base(owner, gameWorld, initialScale)
    {
        _character = owner;
    }

    // A scale below the initial one is built like the initial scale at that size, so the character is never
    // left without a body.
    protected override void Action()
    {
        if (_character.Body == null)
        {
            return;
        }

        Vector2 position = _character.Position;
        bool wasStatic = _character.Body.BodyType == BodyType.Static;
        float radius = _character.Config.Radius;
        GameWorld.DestroyBodyForRebuild(_character);

        if (CurrentScale > InitialScale)
        {
            GameWorld.BuildCharacterBody(_character, CurrentScale, CollisionCategory.Character, CollisionCategory.CharacterNormalCollideWith);
            _character.Position = new Vector2(position.X, position.Y + (radius * CurrentScale) - radius);
        }
        else
        {
            bool stunned = _character.IsStunned();
            GameWorld.BuildCharacterBody(
                _character,
                CurrentScale,
                stunned ? CollisionCategory.Inactive : CollisionCategory.Character,
                stunned ? CollisionCategory.InactiveCollideWith : CollisionCategory.CharacterNormalCollideWith);
            _character.Position = position;
            _character.Body!.Mass = _character.Config.NormalMass;
            _character.Movable.ResetSpeedModifier();
            _character.Jumper.UnlockJump();
        }

        if (wasStatic)
        {
            _character.SetBodyType(BodyType.Static);
        }
    }
}
