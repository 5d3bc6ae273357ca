using System.Numerics;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay.Teamplay;

/// <summary>
/// The world's two teams (ids 0 and 1, in creation order): membership, moving members to their spawn point,
/// and the team choice for a joining player, which also schedules the room's fill with bots.
/// </summary>
public sealed class TeamManager
{
    /// <summary>How long a player in their first session waits for others before bots come, ms.</summary>
    public const int FIRST_SESSION_WAIT_TIME_MS = 1000;

    /// <summary>Distance between team mates placed at their spawn point.</summary>
    public const float SPAWN_SPACING = 0.8f;

    private readonly GameWorld _gameWorld;
    private readonly Dictionary<byte, Team> _teams = new();
    private readonly List<Team> _teamsInOrder = new();

    public TeamManager(GameWorld gameWorld)
    {
        _gameWorld = gameWorld;
    }

    /// <summary>The teams in creation order.</summary>
    public IReadOnlyDictionary<byte, Team> Teams => _teams;

    /// <summary>The teams in creation order: team 0, then team 1.</summary>
    public IReadOnlyList<Team> TeamsInOrder => _teamsInOrder;

    private string LogPrefix => _gameWorld.LogPrefix;

    public Team AddNewTeam(Vector2 spawnPosition)
    {
        var team = new Team(GetFreeId(), spawnPosition);
        _teams.Add(team.Id, team);
        _teamsInOrder.Add(team);
        return team;
    }

    /// <summary>The lowest byte 0..254 that is not a team id; 255 when all are taken.</summary>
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

    public bool IsCharacterHaveTeam(int objectId)
    {
        int found = 0;
        foreach (Team team in _teamsInOrder)
        {
            if (team.IsCharacterInTeam(objectId))
            {
                found++;
            }
        }

        return found == 1;
    }

    public Team? GetTeamByCharacter(int objectId)
    {
        foreach (Team team in _teamsInOrder)
        {
            if (team.IsCharacterInTeam(objectId))
            {
                return team;
            }
        }

        return null;
    }

    /// <summary>Moves the character out of its team (if any) into team <paramref name="teamId"/>, when that exists.</summary>
    public void AddCharacterToTeam(Character character, byte teamId)
    {
        GetTeamByCharacter(character.ObjectId)?.RemoveCharacter(character.ObjectId);
        if (_teams.TryGetValue(teamId, out Team? team))
        {
            team.AddCharacter(character);
            character.TeamId = teamId;
            Log.Info($"{LogPrefix}Team Manager: Character added to team! Team id: {teamId}");
        }
        else
        {
            Log.Info($"{LogPrefix}Team Manager: Team not found! Team id: {teamId}");
        }
    }

    /// <summary>The character leaves whatever team has it.</summary>
    public void RemoveCharacterFromTeam(int objectId) => GetTeamByCharacter(objectId)?.RemoveCharacter(objectId);

    public int GetMembersInAllTeam()
    {
        int count = 0;
        foreach (Team team in _teamsInOrder)
        {
            count += team.GetMembersCount;
        }

        return count;
    }

    /// <summary>Back to the team's spawn point, keeping the velocity.</summary>
    public void TeleportCharacterToTeamGoal(Character? character)
    {
        if (character?.Body == null)
        {
            return;
        }

        Team? team = GetTeamByCharacter(character.ObjectId);
        if (team == null)
        {
            Log.Info($"{LogPrefix}Cant teleport player to respawn, Team not selected!");
            return;
        }

        // Team mates stand side by side about the spawn point, facing the goal they attack: bodies put on one spot
        // are pushed apart by the engine always along +x, which would start the two sides differently.
        byte enemyTeamId = team.Id == 0 ? (byte)1 : (byte)0;
        int forward = 0;
        if (_gameWorld.Goals.TryGetValue(enemyTeamId, out Goal? enemyGoal) && enemyGoal.Body != null)
        {
            forward = MathF.Sign(enemyGoal.Position.X - team.RespawnPosition.X);
        }

        int place = PlaceInTeam(team, character);
        float offset = ((place + 1) / 2) * SPAWN_SPACING * (place % 2 == 1 ? 1f : -1f) * forward;
        character.DoTeleport(team.RespawnPosition + new Vector2(offset, 0f), false);
        character.Movable.FaceDirection(forward);
    }

    private static int PlaceInTeam(Team team, Character character)
    {
        int place = 0;
        foreach (Character member in team.Members)
        {
            if (ReferenceEquals(member, character))
            {
                return place;
            }

            place++;
        }

        return 0;
    }

    public void TeleportCharactersToTeamGoal()
    {
        foreach (Team team in _teamsInOrder)
        {
            foreach (Character member in team.GetTeamMembers())
            {
                TeleportCharacterToTeamGoal(member);
            }
        }
    }

    /// <summary>The automatic choice: a random team when all are the same size, else the smallest.</summary>
    public void SelectTeam(Player player, GameWorld world)
    {
        if (!CanSelect(player))
        {
            return;
        }

        Team? team;
        if (IsAllTeamSameSize())
        {
            int index = world.Random.NextRange(0, _teams.Count);
            team = null;
            foreach (Team candidate in _teamsInOrder)
            {
                if (index-- == 0)
                {
                    team = candidate;
                    break;
                }
            }
        }
        else
        {
            team = FindSmallestTeam();
        }

        if (team == null)
        {
            Log.Warning(LogPrefix + "Can't select team if smallest team not found!");
            return;
        }

        SelectTeam(player, world, team.Id);
    }

    /// <summary>A given team (bots): join it, tell the room, and go to its spawn point.</summary>
    public void SelectTeam(Player player, GameWorld world, byte teamId)
    {
        if (!CanSelect(player))
        {
            return;
        }

        Character character = player.Character!;
        AddCharacterToTeam(character, teamId);
        Team? joined = GetTeamByCharacter(character.ObjectId);
        if (joined != null)
        {
            world.GameplayComponent.OnPlayerSelectTeam(character.ObjectId, joined.Id, character.Id);
        }

        TeleportCharacterToTeamGoal(character);
    }

    /// <summary>
    /// The choice for a joining human: the automatic choice, then, while the room still has a free place, the
    /// room fill is (re)scheduled so bots come when no further human has joined for the wait time.
    /// </summary>
    public void SelectTeam(Player player, GameWorld world, ActionInTime? calledActionIfPlayerWaitOthersTooLong)
    {
        SelectTeam(player, world);
        if (world.GameplayComponent.RoomContext is not { } room || !room.IsFree())
        {
            return;
        }

        int waitTime = player.Actor?.UserIdentityEx.SessionNumber == 1
            ? FIRST_SESSION_WAIT_TIME_MS
            : room.RoomConfig.MaxWaitOtherPlayerTime;
        ActionInTime? pending = world.CalledActionsIfPlayerWaitOthersTooLong ?? calledActionIfPlayerWaitOthersTooLong;
        if (pending != null)
        {
            world.PostUpdateManager.RemovePostUpdateInTime(ref pending);
        }

        world.CalledActionsIfPlayerWaitOthersTooLong =
            world.PostUpdateManager.AddPostUpdateInTime(world.PostUpdateManager.Now + waitTime, world.AIManager.FillRoomByAI, false);
    }

    public bool IsAllTeamSameSize()
    {
        int first = -1;
        foreach (Team team in _teamsInOrder)
        {
            if (first < 0)
            {
                first = team.GetMembersCount;
            }
            else if (team.GetMembersCount != first)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first team, in creation order, with the fewest members.</summary>
    public Team? FindSmallestTeam()
    {
        Team? smallest = null;
        foreach (Team team in _teamsInOrder)
        {
            if (smallest == null || team.GetMembersCount < smallest.GetMembersCount)
            {
                smallest = team;
            }
        }

        return smallest;
    }

    private bool CanSelect(Player? player)
    {
        if (_teams.Count == 0)
        {
            Log.Warning(LogPrefix + "No teams found!");
            return false;
        }

        if (player?.Character == null)
        {
            Log.Warning(LogPrefix + "No character or player found!");
            return false;
        }

        return true;
    }
}
