using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Physics;

namespace Orvane.Gameplay.Units;

/// <summary>
/// What a character's foot circle touching ground or a platform does to the character (the world's
/// <see cref="FootSensing"/> tells when), and the engine's distance proxy of the foot circle, made once per fixture.
/// </summary>
public sealed class FootSensor
{
    private readonly Character _owner;
    private Fixture? _fixture;
    private DistanceProxy _proxy;

    public FootSensor(Character owner)
    {
        _owner = owner;
    }

    /// <summary>Forgets the foot fixture of a match that is over.</summary>
    internal void Renew()
    {
        _fixture = null;
        _proxy = default;
    }

    internal DistanceProxy ProxyOf(Fixture foot)
    {
        if (!ReferenceEquals(foot, _fixture))
        {
            _fixture = foot;
            _proxy = new DistanceProxy(foot.Shape, 0);
        }

        return _proxy;
    }

    /// <summary>The foot comes to touch a piece: the floor, the ground flag, the run state and the jumps.</summary>
    internal void Land(Fixture piece, PhysicalObject ground)
    {
        Character character = _owner;
        character.FloorNumber = ground.FloorNumber;
        character.GroundUnit.SetOnGround(true, piece);
        if (!character.State.IsIn(CharacterState.State.Idle))
        {
            character.State.Set(CharacterState.State.Run);
        }

        character.GetAbilitys().ForceDeactivateIfActive(GameplayConfig.Ability.Names.JumpForward);
        if (character.Jumper.GetJumpCount() != 0)
        {
            character.Jumper.ResetJumpCount();
        }
    }

    /// <summary>The foot no longer touches a piece (the ground flag knows which piece it stood on last).</summary>
    internal void Leave(Fixture piece) => _owner.GroundUnit.SetOnGround(false, piece);
}
