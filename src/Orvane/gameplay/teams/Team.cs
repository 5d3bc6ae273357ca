using System.Numerics;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay.Teamplay;

/// <summary>One side of a match: its id, its goals scored, where its members spawn, and its members by object id.</summary>
public sealed class Team
{
    private readonly byte _id;
    private readonly Vector2 _spawnPosition;
    private readonly Dictionary<int, Character> _teamMembers = new();
    private byte _score;

    public Team(byte id, Vector2 spawnPosition)
    {
        _id = id;
        _spawnPosition = spawnPosition;
    }

    public byte Id => _id;

    public byte Score => _score;

    public Vector2 RespawnPosition => _spawnPosition;

    public int GetMembersCount => _teamMembers.Count;

    /// <summary>One more goal. The score stops at 255 rather than wrapping to 0.</summary>
    public void AddScore()
    {
        if (_score == byte.MaxValue)
        {
            Log.Warning("AddScore() Score field is full, the score stays at " + byte.MaxValue + "!");
            return;
        }

        _score++;
    }

    public void ResetScore()
    {
        _score = 0;
        Log.Info("ResetScore()");
    }

    /// <summary>Ignored when that object id is already a member.</summary>
    public void AddCharacter(Character character) => _teamMembers.TryAdd(character.ObjectId, character);

    /// <summary>Ignored when absent.</summary>
    public void RemoveCharacter(int objectId) => _teamMembers.Remove(objectId);

    public bool IsCharacterInTeam(int objectId) => _teamMembers.ContainsKey(objectId);

    /// <summary>The members in map order, without a copy (per-tick readers such as bots walk it).</summary>
    public Dictionary<int, Character>.ValueCollection Members => _teamMembers.Values;

    /// <summary>The members in the order they joined.</summary>
    public Character[] GetTeamMembers()
    {
        var members = new Character[_teamMembers.Count];
        _teamMembers.Values.CopyTo(members, 0);
        return members;
    }
}
