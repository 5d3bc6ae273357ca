using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Tests.Match;

/// <summary>A bot manager that counts what the match asked of it; once given a world, it adds plain ungraded bots.</summary>
internal sealed class RecordingBots : IAIManager
{
    private int _nextUserId = 5000;

    /// <summary>When set, <see cref="AddAI"/> adds a bot of character 0 to this world.</summary>
    public GameWorld? World { get; set; }

    public int FillCount { get; private set; }

    public int TryMakeGoalCount { get; private set; }

    public int IdleCount { get; private set; }

    public bool IsPlayerBot(int userId) => false;

    public void FillRoomByAI() => FillCount++;

    public Player? AddAI(byte teamId, int characterId, string configFolder)
    {
        if (World == null)
        {
            return null;
        }

        var player = new Player(Player.Type.AI, _nextUserId++, null);
        var config = (ICharacterConfig)GameplayConfig.GetConfig(GameplayConfig.GetCharacterConfigName(0))!;
        player.Character = new Character(player, 0, World.World, World, config);
        World.Players.Add(player);
        World.CreateCharacter(player);
        player.Character.Movable.UnlockMovement();
        World.TeamManager.SelectTeam(player, World, teamId);
        player.SetReadyToPlay(true);
        return player;
    }

    public void SetAllBotsTryMakeGoal() => TryMakeGoalCount++;

    public void SetAllBotsIdle() => IdleCount++;
}
