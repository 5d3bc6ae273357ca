using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Physics;

/// <summary>The guard of a portable teleport end point: it acts on characters of another team than its owner's.</summary>
public sealed class EndPointPortableTeleportCondition : ICondition
{
    private readonly Character _abilityOwner;

    public EndPointPortableTeleportCondition(Character abilityOwner)
    {
        _abilityOwner = abilityOwner;
    }

    public bool IsMatch() => false;

    public bool IsMatch(object? arg) => arg is Character character && character.TeamId != _abilityOwner.TeamId;
}
