using System.Numerics;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay.Teamplay;

/// <summary>A team: id, score, spawn point and members keyed by their character's object id.</summary>
public sealed class Team : ITeam
{
    private readonly byte _id;
    private byte _score;
    private readonly Vector2 _spawnPosition;
    private readonly Dictionary<int, Character> _teamMembers = new();

    public Team(byte id, Vector2 spawnPosition)
    {
        _id = id;
        _spawnPosition = spawnPosition;
    }

    public byte Id => _id;

    public byte Score => _score;

    public Vector2 RespawnPosition => _spawnPosition;

    public int GetMembersCount => _teamMembers.Count;

    /// <summary>Adds one goal; a score of 255 goes back to 0 instead.</summary>
    public void AddScore()
    {
        if (_score == byte.MaxValue)
        {
            ResetScore();
            Log.Info("AddScore() Score field is crowded and reset to min value! ");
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

    public void RemoveCharacter(int objectId) => _teamMembers.Remove(objectId);

    public bool IsCharacterInTeam(int objectId) => _teamMembers.ContainsKey(objectId);

    public Character[] GetTeamMembers()
    {
        var members = new Character[_teamMembers.Count];
        _teamMembers.Values.CopyTo(members, 0);
        return members;
    }
}
