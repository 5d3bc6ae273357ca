using System.Numerics;
using Orvane.General;

namespace Orvane.Gameplay.Teamplay;

/// <summary>The world's teams, in creation order (team 0, then team 1).</summary>
public sealed class TeamManager
{
    private readonly Dictionary<byte, Team> _teams = new();
    private readonly List<Team> _teamsInOrder = new();
    private readonly ILogPrefix _ILogPrefix;

    public TeamManager(ILogPrefix logPrefix)
    {
        _ILogPrefix = logPrefix;
    }

    public IReadOnlyDictionary<byte, Team> Teams => _teams;

    /// <summary>The teams in creation order.</summary>
    public IReadOnlyList<Team> TeamsInOrder => _teamsInOrder;

    public ILogPrefix LogPrefix => _ILogPrefix;

    public Team AddNewTeam(Vector2 spawnPosition)
    {
        var team = new Team(GetFreeId(), spawnPosition);
        _teams.Add(team.Id, team);
        _teamsInOrder.Add(team);
        return team;
    }

    /// <summary>The lowest byte from 0 to 254 that no team has; 255 when all are taken.</summary>
    public byte GetFreeId()
    {
        for (int id = 0; id < byte.MaxValue; id++)
        {
            if (!_teams.ContainsKey((byte)id))
            {
                return (byte)id;
            }
        }

        return byte.MaxValue;
    }

    public Team? GetTeam(byte teamId) => _teams.TryGetValue(teamId, out Team? team) ? team : null;

    /// <summary>The first team in creation order that has the character, or null.</summary>
    public Team? GetTeamByCharacter(int objectId)
    {
        for (int i = 0; i < _teamsInOrder.Count; i++)
        {
            if (_teamsInOrder[i].IsCharacterInTeam(objectId))
            {
                return _teamsInOrder[i];
            }
        }

        return null;
    }
}
