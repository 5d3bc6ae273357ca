using System.Globalization;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Teamplay;
using Orvane.Gameplay.Units;
using Orvane.General;
using Orvane.General.MetaGame;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI;

/// <summary>
/// The bots of one match world: fills the room's free places with bots, keeps them by user id and sets their
/// target. Set it on the world right after the world is built (<see cref="AttachTo"/>), before its first update.
/// Runs on the room's fiber only.
/// </summary>
public sealed class AIManager : IAIManager
{
    public readonly Dictionary<int, Player> Bots;

    private readonly AiPresets _aiPresets;
    private readonly GameWorld _gameWorld;
    private readonly ILogPrefix _ILogPrefix;

    public AIManager(GameWorld gameWorld)
    {
        _gameWorld = gameWorld;
        _ILogPrefix = gameWorld;
        _aiPresets = new AiPresets(gameWorld);

        // Room for as many bots as the room has places: grown bot by bot, the dictionary copied itself twice in a room of eight.
        Bots = new Dictionary<int, Player>(gameWorld.GameplayComponent.RoomContext?.RoomConfig.MaxPlayersAmount ?? 0);
    }

    public AiPresets Presets => _aiPresets;

    private string Prefix => _ILogPrefix.GetLogPrefix();

    /// <summary>Makes a manager for the world and sets it as the world's bot manager.</summary>
    public static AIManager AttachTo(GameWorld gameWorld)
    {
        var manager = new AIManager(gameWorld);
        gameWorld.AIManager = manager;
        return manager;
    }

    public bool IsPlayerBot(int userId) => Bots.ContainsKey(userId);

    public void SetAllBotState(CharacterAI.AITarget target)
    {
        foreach (Player bot in Bots.Values)
        {
            if (bot.Character is CharacterAI ai)
            {
                ai.CurrentAITarget = target;
            }
        }
    }

    public void SetAllBotsTryMakeGoal() => SetAllBotState(CharacterAI.AITarget.TryMakeGoal);

    public void SetAllBotsIdle() => SetAllBotState(CharacterAI.AITarget.Idle);

    /// <summary>Adds bots up to the room's free places, then starts the countdown when everybody is ready.</summary>
    public void FillRoomByAI()
    {
        if (_gameWorld.CurrentState == GameWorld.State.Playing || _gameWorld.GameplayComponent.RoomContext is not { } room)
        {
            return;
        }

        int places = room.RoomConfig.MaxBotsAmount - room.PeersCount;
        if (places >= 0)
        {
            for (int i = 0; i <= places; i++)
            {
                if (room.PeersCount + room.BotsCount >= room.RoomConfig.MaxPlayersAmount)
                {
                    Log.Info($"{Prefix}[{nameof(AIManager)}] Room filled by bots!");
                    break;
                }

                AddAIToGameWorld(CharacterAI.AITarget.Idle, false);
            }
        }

        if (_gameWorld.AllPlayersReady())
        {
            _gameWorld.PostUpdateManager.AddPostUpdate(_gameWorld.RoundStartCounter.Start);
            Log.Info($"{Prefix} All Players and Bots Ready");
        }
    }

    /// <summary>Adds one ready bot to the smallest team, when the room has a bot place or the limit is ignored.</summary>
    public void AddAIToGameWorld(CharacterAI.AITarget aiTarget, bool ignoreBotCountConstraint) =>
        AddReadyBot(ignoreBotCountConstraint);

    /// <summary>Adds one bot as the plain form does, then moves it into <paramref name="teamId"/>; it is not marked ready.</summary>
    public void AddAIToGameWorld(CharacterAI.AITarget aiTarget, byte teamId, bool ignoreBotCountConstraint)
    {
        if (!HasBotPlace(ignoreBotCountConstraint, out IRoomContext? room) || AddToSmallestTeam() is not { Character: { } character })
        {
            return;
        }

        _gameWorld.TeamManager.AddCharacterToTeam(character, teamId);
        _gameWorld.GameplayComponent.OnPlayerSelectTeam(character.ObjectId, teamId, character.Id);
        _gameWorld.SpawnManager.Sync();
        _gameWorld.SyncPlayersTeamColor();
        room?.OnBotAdded();
        Log.Info($"{Prefix}[{nameof(AIManager)}] Bot added!");
    }

    Player? IAIManager.AddAI(byte teamId, int characterId, string configFolder) =>
        AddAI(teamId, characterId, configFolder, CharacterAI.AITarget.Idle);

    /// <summary>
    /// Adds one bot of that character (negative: a random loaded one) to that team, graded and equipped by the
    /// presets against the room's first human; null when no character config can be found.
    /// </summary>
    public Player? AddAI(byte teamId, int characterId, string? configFolder, CharacterAI.AITarget aiTarget)
    {
        IUserIdCounter idCounter = _gameWorld.GameplayComponent.AuthIdCounter;
        ICharacterConfig? characterConfig = characterId < 0 ? RandomCharacterConfig() : GameplayConfig.GetConfig(GameplayConfig.GetCharacterConfigName(characterId)) as ICharacterConfig;
        if (characterConfig == null)
        {
            Log.Warning(Prefix + "Cant add bot, character config " + characterId + " is not loaded!");
            return null;
        }

        characterId = characterConfig.Id;
        Player? otherRealPlayer = FirstHuman();
        AiDifficulty difficulty = NextDifficulty(otherRealPlayer);

        byte gradeLevel = _aiPresets.GetGradeLevel(otherRealPlayer, difficulty);
        if (GameplayConfig.GetConfig(GameplayConfig.GetGradeConfigName(gradeLevel)) is not CharacterGradeConfig gradeConfig)
        {
            Log.Warning(Prefix + "Cant add bot, grade config " + gradeLevel + " is not loaded!");
            return null;
        }

        var nextGradeConfig = GameplayConfig.PrimaryStorage.GetValueOrDefault(GameplayConfig.GetGradeConfigName(gradeLevel + 1)) as CharacterGradeConfig;
        CharacterUpgradableParams stages = _aiPresets.GetCharacterAIParams(gradeLevel, (byte)gradeConfig.GradeStages, otherRealPlayer, difficulty);
        var grade = new Units.CharacterGrade(gradeLevel, characterConfig, gradeConfig, nextGradeConfig, stages);

        var player = new Player(Player.Type.AI, idCounter.IdCounter, null);
        IReadOnlyList<Names>? abilitys = _aiPresets.GetAbilitysForAI(otherRealPlayer, difficulty);
        Bots[player.UserId] = player;
        _gameWorld.Players.Add(player);

        CharacterAI bot = _gameWorld.TakeKeptBot(player, characterId, grade, abilitys)
            ?? (abilitys != null
                ? new CharacterAI(player, characterId, _gameWorld.World, _gameWorld, grade, abilitys)
                : new CharacterAI(player, characterId, _gameWorld.World, _gameWorld, grade));
        bot.CurrentAITarget = aiTarget;
        bot.GradeLevel = grade.GradeLevelOfConfig();
        _aiPresets.SetPunchReloadTime(bot, otherRealPlayer, difficulty);
        player.Character = bot;

        _gameWorld.CreateCharacter(player);
        bot.Movable.UnlockMovement();
        _gameWorld.TeamManager.SelectTeam(player, _gameWorld, teamId);
        bot.FindGoals();

        Log.Info($"Bot added with params: characterId = {characterId}, gradeLevel = {gradeLevel}, param stages summ = {stages.GetStageSumm()}");
        return player;
    }

    /// <summary>Takes a bot out of the match; a bot holding the ball lets it go where it stood.</summary>
    public void RemoveBot(int userId)
    {
        if (!Bots.TryGetValue(userId, out Player? player))
        {
            Log.Info($"{Prefix}Bot not found!");
            return;
        }

        if (player.Character is { } character)
        {
            if (character.Body != null && character.GetAbilitys().IsAbilityActive(Names.CatchThrow))
            {
                float lift = character.State.IsIn(CharacterState.State.Jump) ? 0f : 2f;
                _gameWorld.BallRespawnPos = _gameWorld.ClearBallSpot(character.Position, character.Position + new System.Numerics.Vector2(0f, lift));
                _gameWorld.PostUpdateManager.AddPostUpdate(_gameWorld.CreateBall);
                if (_gameWorld.Ball != null)
                {
                    _gameWorld.GameplayComponent.OnObjectHide(_gameWorld.Ball.ObjectId, false, -1, false);
                }
            }

            _gameWorld.SpawnManager.RemoveObject(character.ObjectId);
            _gameWorld.TeamManager.RemoveCharacterFromTeam(character.ObjectId);
            _gameWorld.GameplayComponent.OnObjectDestroy(character.ObjectId, (byte)GameplayConfig.Map.ObjectsCode.Character);
            character.GetAbilitys().ReleaseAll();
            character.Destroy();
        }

        Bots.Remove(userId);
        _gameWorld.RemovePlayer(player);
        Log.Info($"{Prefix}Bot removed!");
    }

    private void AddReadyBot(bool ignoreBotCountConstraint)
    {
        if (!HasBotPlace(ignoreBotCountConstraint, out IRoomContext? room) || AddToSmallestTeam() is not { } bot)
        {
            return;
        }

        bot.SetReadyToPlay(true);
        _gameWorld.SpawnManager.Sync();
        _gameWorld.SyncPlayersTeamColor();
        room?.OnBotAdded();
        Log.Info($"{Prefix}[{nameof(AIManager)}] Bot added!");
    }

    private bool HasBotPlace(bool ignoreBotCountConstraint, out IRoomContext? room)
    {
        room = _gameWorld.GameplayComponent.RoomContext;
        if (ignoreBotCountConstraint || room?.IsHavePlaceForBots() == true)
        {
            return true;
        }

        Log.Info($"{Prefix}[{nameof(AIManager)}] Cant add bot, bot places already reserved!");
        return false;
    }

    private Player? AddToSmallestTeam()
    {
        Team? team = _gameWorld.TeamManager.FindSmallestTeam();
        if (team == null)
        {
            Log.Warning(Prefix + "Cant add bot, no team found!");
            return null;
        }

        return AddAI(team.Id, -1, null, CharacterAI.AITarget.Idle);
    }

    /// <summary>
    /// A character config drawn uniformly from those actually loaded (ids need not be gapless or start at 0).
    /// </summary>
    private ICharacterConfig? RandomCharacterConfig()
    {
        List<string> keys = GameplayConfig.CharacterConfigsKeys;
        if (keys.Count == 0)
        {
            return null;
        }

        return GameplayConfig.GetConfig(keys[_gameWorld.Random.NextRange(0, keys.Count)]) as ICharacterConfig;
    }

    /// <summary>The first human of the match, whose difficulty cycle and progress the presets follow.</summary>
    private Player? FirstHuman()
    {
        List<Player> players = _gameWorld.Players;
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i].CurrentType == Player.Type.Human)
            {
                return players[i];
            }
        }

        return null;
    }

    // A room of bots alone has no human to ask: the easy bots, without an exception for each one.
    private AiDifficulty NextDifficulty(Player? otherRealPlayer)
    {
        IActor? actor = otherRealPlayer?.Actor;
        if (actor == null)
        {
            if (otherRealPlayer != null)
            {
                Log.Warning("No human player with an actor to take the bot difficulty from.");
            }

            return AiDifficulty.Easy;
        }

        try
        {
            return actor.MatchMakerData.GetCurrentAiDifficulty();
        }
        catch (Exception ex)
        {
            if (otherRealPlayer != null)
            {
                Log.Warning(ex.StackTrace + " / " + ex.Message + " / " + ex.Source);
            }

            return AiDifficulty.Easy;
        }
    }
}
