namespace Orvane.Gameplay.AI;

/// <summary>How hard a bot plays.</summary>
public enum AiDifficulty : byte
{
    Easy = 0,
    Hard = 1,
}
