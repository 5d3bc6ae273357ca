using Orvane.Gameplay.Contracts;

namespace Orvane.Tests.Support;

/// <summary>A team with fixed members, for calls that hand a team to the room.</summary>
public sealed class StubTeam : ITeam
{
    private readonly HashSet<int> _members;

    public StubTeam(byte id, params int[] memberObjectIds)
    {
        Id = id;
        _members = new HashSet<int>(memberObjectIds);
    }

    public byte Id { get; }

    public byte Score { get; set; }

    public bool IsCharacterInTeam(int objectId) => _members.Contains(objectId);
}
