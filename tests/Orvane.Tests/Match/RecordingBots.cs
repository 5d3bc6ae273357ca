using Orvane.Gameplay;
using Orvane.Gameplay.AI;

namespace Orvane.Tests.Match;

/// <summary>A bot manager that only counts what the match asked of it.</summary>
internal sealed class RecordingBots : IAIManager
{
    public int FillCount { get; private set; }

    public int TryMakeGoalCount { get; private set; }

    public int IdleCount { get; private set; }

    public bool IsPlayerBot(int userId) => false;

    public void FillRoomByAI() => FillCount++;

    public Player? AddAI(byte teamId, int characterId, string configFolder) => null;

    public void SetAllBotsTryMakeGoal() => TryMakeGoalCount++;

    public void SetAllBotsIdle() => IdleCount++;
}
