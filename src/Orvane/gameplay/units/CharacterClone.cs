using Orvane.Gameplay.Physics;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Units;

/// <summary>A static copy of a character left in the field by the clone ability; it belongs to its owner's team.</summary>
public sealed class CharacterClone : PhysicalObject
{
    private readonly Character _owner;

    public CharacterClone(PhysicsWorld world, Character owner)
        : base(world)
    {
        _owner = owner;
    }

    public Character GetOwner() => _owner;

    /// <summary>Tells the room that this clone is on its owner's team.</summary>
    public void SelectTeamByOwner() => _owner.GameWorld.GameplayComponent.OnPlayerSelectTeam(ObjectId, _owner.TeamId, _owner.Id);
}
