namespace Orvane.Gameplay.AI;

/// <summary>
/// What the match flow asks of the room's bots. The world holds one; until the bot manager is set, a world
/// plays without bots (<see cref="NoAIManager"/>).
/// </summary>
public interface IAIManager
{
    /// <summary>Whether that user id is one of the room's bots.</summary>
    bool IsPlayerBot(int userId);

    /// <summary>Fills the room's free places with bots; scheduled by team selection when humans wait too long.</summary>
    void FillRoomByAI();

    /// <summary>Adds one bot of that character (negative: random) to that team, as test rooms do; null when none was added.</summary>
    Player? AddAI(byte teamId, int characterId, string configFolder);

    /// <summary>Every bot goes for the goal (round start, play resumes).</summary>
    void SetAllBotsTryMakeGoal();

    /// <summary>Every bot waits (a goal was scored).</summary>
    void SetAllBotsIdle();
}
