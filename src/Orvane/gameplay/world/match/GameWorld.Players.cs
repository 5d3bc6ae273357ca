using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Orvane.General.MetaGame;
using Orvane.Server;
using Quenk;
using CharacterGrade = Orvane.Gameplay.Units.CharacterGrade;

namespace Orvane.Gameplay;

/// <summary>Players and spectators joining and leaving, their characters, and their input.</summary>
public partial class GameWorld
{
    private const string BOT_NAME = "BOT";
    private const string RESERVED_SPAWN_ARGUMENT = "1";

    // What every join and every goal queues for each character: one work per kind, run on the character (or its
    // movement) it is queued with, instead of a delegate per character each time.
    private static readonly QueuedWork _syncCharacterScale = new(nameof(Character.SyncScale), static o => ((Character)o).SyncScale());
    private static readonly QueuedWork _unlockMovement = new(nameof(IMovable.UnlockMovement), static o => ((IMovable)o).UnlockMovement());
    private static readonly QueuedWork _lockMovement = new(nameof(IMovable.LockMovement), static o => ((IMovable)o).LockMovement());

    // Humans whose round is already settled (a leave paid or charged them): round over pays them nothing and
    // moves their win streak no further.
    private readonly HashSet<int> _settledUserIds = new();

    /// <summary>A human enters the match: a graded character of the actor's chosen character, then a team.</summary>
    public void OnPlayerJoined(int userId, IActor actor, object? peer = null)
    {
        var player = new Player(Player.Type.Human, userId, actor);
        byte key = actor.MatchMakerData.SelectedCharacterId;
        if (!actor.CharactersData.CharactersGradeInfo.TryGetValue(key, out General.MetaGame.CharacterUpgradableParams? upgradable)
            || GameplayConfig.GetConfig(GameplayConfig.GetCharacterConfigName(key)) is not ICharacterConfig characterConfig
            || GameplayConfig.GetConfig(GameplayConfig.GetGradeConfigName(upgradable.GradeLevel)) is not CharacterGradeConfig gradeConfig)
        {
            Log.Error(LogPrefix + "OnPlayerJoined: no character " + key + " or grade for user " + userId + "; the player gets no character.");
            return;
        }

        var nextGradeConfig = GameplayConfig.PrimaryStorage.GetValueOrDefault(GameplayConfig.GetGradeConfigName(upgradable.GradeLevel + 1)) as CharacterGradeConfig;
        var grade = new CharacterGrade((byte)gradeConfig.GradeLevel, characterConfig, gradeConfig, nextGradeConfig, upgradable);
        Character character = TakeKeptCharacter(player, key, grade) ?? new Character(player, key, World, this, grade);
        character.GradeLevel = grade.GradeLevelOfConfig();
        player.Character = character;
        CreateCharacter(player);
        PostUpdateManager.AddPostUpdate(new CharacterSelectTeamInvoke(TeamManager, this, player, CalledActionsIfPlayerWaitOthersTooLong));
        character.Movable.LockMovement();
        Players.Add(player);

        // A player back in a room it left (still waiting for players) came with a new bet: this entry is settled anew.
        _settledUserIds.Remove(userId);
    }

    /// <summary>Builds, registers and announces a player's character (humans and bots).</summary>
    public void CreateCharacter(Player player)
    {
        Character? character = player.Character;
        if (character == null)
        {
            return;
        }

        if (character.Body != null)
        {
            Log.Warning(Log.Format("Detected trying to create already created character! Player userId: {0}", player.UserId));
            return;
        }

        BuildCharacterBody(character, character.Config.InitialScale, CollisionCategory.Character, CollisionCategory.CharacterNormalCollideWith);
        NoteEngineWorldNeeds(_pool);

        bool isBot = player.CurrentType == Player.Type.AI;
        string[] args =
        {
            SpawnArgTexts.Of(character.Id),
            SpawnArgTexts.Of(character.GradeLevel),
            isBot ? BOT_NAME : player.Actor?.UserIdentity.UserName ?? string.Empty,
            SpawnArgTexts.Of(player.UserId),
            RESERVED_SPAWN_ARGUMENT,
            SpawnArgTexts.OfFractional(character.Config.MaxSpeed),
            SpawnArgTexts.Of(character.CharacterGrade?.GetSummaryLevel() ?? 0),
            isBot ? bool.TrueString : bool.FalseString,
        };
        var record = new DynamicObject(GameplayConfig.Map.ObjectsCode.Character, character, args);
        character.SetObjectId(SpawnManager.AddObject(record));
        GameplayComponent.OnObjectSpawn(record);
        PostUpdateManager.AddPostUpdate(_syncCharacterScale, character);
    }

    /// <summary>Builds a character's body at <paramref name="scale"/> with the world's character recipe.</summary>
    public void BuildCharacterBody(Character character, float scale, uint category, uint mask)
    {
        ICharacterConfig config = character.Config;
        CreateCharacterBody(
            character,
            config.Restitution,
            GetCharacterBodyDef(config.NormalMass),
            GetCharacterFixtureDef(config, scale, category, mask, false),
            false);
        character.ScaleController.SetHeight(2f * config.Radius);
        character.ScaleController.SetWidth(0.5f * config.Radius);
    }

    public void OnSpectatorJoined(int userId, object? peer)
    {
        if (Spectators.ContainsKey(userId))
        {
            return;
        }

        Spectators.Add(userId, new Spectator(userId, peer));
        Log.Info($"{LogPrefix}Specatator joined. Userid: {userId}");
    }

    public void OnSpectatorLeaved(int userId)
    {
        if (Spectators.Remove(userId))
        {
            Log.Info($"{LogPrefix}Spectator leaved. Userid: {userId}");
        }
    }

    /// <summary>
    /// A player left. Its character goes (dropping the ball where it stood). Before the round is over this is a
    /// loss for the leaver and a win for every remaining human, paid at once from the bet they actually placed;
    /// each bet is cleared as it is settled, so a second leave pays nothing.
    /// </summary>
    public void OnPlayerLeaved(int userId, IActor? actor)
    {
        Log.Info($"{LogPrefix}OnPlayerLeaved");
        Player? player = GetPlayer(userId);
        if (player == null)
        {
            return;
        }

        RemoveCharacterOf(player);
        if (_state != State.GameOver && _settledUserIds.Add(player.UserId))
        {
            IMatchMakerData? data = (player.Actor ?? actor)?.MatchMakerData;
            if (data != null)
            {
                data.WinStreak.Check(data.SelectedLeagueId, false);
                data.ResetCurrentBet();
            }
        }

        Players.Remove(player);
        if (_state == State.GameOver)
        {
            return;
        }

        for (int i = 0; i < Players.Count; i++)
        {
            Player winner = Players[i];
            IMatchMakerData? data = winner.Actor?.MatchMakerData;
            if (winner.CurrentType != Player.Type.Human || data == null || !_settledUserIds.Add(winner.UserId))
            {
                // A bot, or a human already settled by an earlier leave: nothing is paid or reported twice.
                continue;
            }

            Bet? bet = data.CurrentBet;
            if (bet != null)
            {
                winner.Actor!.Wallet.Refill(MoneyType.Soft, bet.Prize, null, null, Operation.RewardForMatch);
            }

            data.WinStreak.Check(data.SelectedLeagueId, true);
            Teamplay.Team? team = winner.Character != null ? TeamManager.GetTeamByCharacter(winner.Character.ObjectId) : null;
            GameplayComponent.OnRoundOver(team, true);
            data.ResetCurrentBet();
        }
    }

    public Player? GetPlayer(int userId)
    {
        for (int i = 0; i < Players.Count; i++)
        {
            if (Players[i].UserId == userId)
            {
                return Players[i];
            }
        }

        return null;
    }

    public Player? GetPlayer(Character character)
    {
        for (int i = 0; i < Players.Count; i++)
        {
            if (Players[i].Character != null && Players[i].Character!.ObjectId == character.ObjectId)
            {
                return Players[i];
            }
        }

        return null;
    }

    /// <summary>Object id of that user's character, -1 without one; an unknown user throws.</summary>
    public int GetUserCharObjectId(int userId) =>
        (GetPlayer(userId) ?? throw new InvalidOperationException("Cannot find player")).CharacterObjectId;

    public void RemovePlayer(Player player) => Players.Remove(player);

    /// <summary>Queues the lock or unlock of every character that has a body.</summary>
    public void SetCharactersCanMove(bool canMove)
    {
        for (int i = 0; i < Players.Count; i++)
        {
            Character? character = Players[i].Character;
            if (character?.Body != null)
            {
                PostUpdateManager.AddPostUpdate(canMove ? _unlockMovement : _lockMovement, character.Movable);
            }
        }
    }

    /// <summary>False while the room has a free place; else whether every player is ready.</summary>
    public bool AllPlayersReady()
    {
        if (GameplayComponent.RoomContext is not { } room || room.IsFree())
        {
            return false;
        }

        for (int i = 0; i < Players.Count; i++)
        {
            if (!Players[i].IsReadyToPlay)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The room's ready request: marks the player and starts the countdown once everybody is ready.</summary>
    public void OnPlayerReady(int userId)
    {
        Player? player = GetPlayer(userId);
        if (player == null)
        {
            return;
        }

        player.SetReadyToPlay(true);
        if (_state == State.WaitForPlayer && AllPlayersReady())
        {
            PostUpdateManager.AddPostUpdate(RoundStartCounter.Start);
        }
    }

    /// <summary>Re-sends the team of every player that has one.</summary>
    public void SyncPlayersTeamColor()
    {
        for (int i = 0; i < Players.Count; i++)
        {
            Character? character = Players[i].Character;
            if (character == null)
            {
                continue;
            }

            Teamplay.Team? team = TeamManager.GetTeamByCharacter(character.ObjectId);
            if (team != null)
            {
                GameplayComponent.OnPlayerSelectTeam(character.ObjectId, team.Id, character.Id);
            }
            else
            {
                Log.Info($"{LogPrefix}GameWorld: Can't sync player team color while player not choose a team.");
            }
        }
    }

    /// <summary>The nearest character of <paramref name="teamId"/> within the radius, not excluded; the earlier player wins a tie.</summary>
    public Character? GetClosestCharacterInRadius(System.Numerics.Vector2 centre, float radiusSquared, byte teamId, int[]? excludeIds)
    {
        Character? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Players.Count; i++)
        {
            Character? candidate = Players[i].Character;
            if (candidate?.Body == null || candidate.TeamId != teamId || TeamManager.GetTeamByCharacter(candidate.ObjectId) == null
                || (excludeIds != null && Array.IndexOf(excludeIds, candidate.ObjectId) >= 0))
            {
                continue;
            }

            float distance = System.Numerics.Vector2.DistanceSquared(candidate.Position, centre);
            if (distance <= radiusSquared && distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }

        return best;
    }

    private void RemoveCharacterOf(Player player)
    {
        Character? character = player.Character;
        if (character == null)
        {
            return;
        }

        if (character.GetAbilitys().IsAbilityActive(GameplayConfig.Ability.Names.CatchThrow) && character.Body != null)
        {
            float lift = character.State.IsIn(CharacterState.State.Jump) ? 0f : 2f;
            BallRespawnPos = ClearBallSpot(character.Position, character.Position + new System.Numerics.Vector2(0f, lift));
            PostUpdateManager.AddPostUpdate(CreateBall);
            if (Ball != null)
            {
                GameplayComponent.OnObjectHide(Ball.ObjectId, false, -1, false);
            }
        }

        // Whatever its abilities made or scheduled goes with it; a held ball is already on its way back above.
        character.GetAbilitys().ReleaseAll();
        SpawnManager.RemoveObject(character.ObjectId);
        TeamManager.RemoveCharacterFromTeam(character.ObjectId);
        GameplayComponent.OnObjectDestroy(character.ObjectId, (byte)GameplayConfig.Map.ObjectsCode.Character);
        character.Destroy();
    }
}
