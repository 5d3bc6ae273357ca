/*
 * Answers each bot request with a fixed result or no action; holding no state, one shared instance
 * can serve many worlds.
 */
namespace Orvane.Gameplay.AI;

/// <summary>A room without bots.</summary>
public sealed class NoAIManager : IAIManager
{
    public static readonly NoAIManager Instance = new();

    private NoAIManager()
    {
    }

    public bool IsPlayerBot(int userId) => false;

    public void FillRoomByAI()
    {
    }

    /// <summary>
    /// With null, Test_FillRoom skips the team assignment but still starts the countdown.
    /// </summary>
    public Player? AddAI(byte teamId, int characterId, string configFolder) => null;

    public void SetAllBotsTryMakeGoal()
    {
    }

    public void SetAllBotsIdle()
    {
    }
}
