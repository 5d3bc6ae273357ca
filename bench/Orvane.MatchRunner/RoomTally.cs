/*
 * Copies a room's counters into init-only properties, so a tally keeps the numbers as they stood
 * when Of was called, even if the room counts on; call it once the match is over.
 */
namespace Orvane.MatchRunner;

/// <summary>The counts a test room's statistics object holds after its match.</summary>
public sealed class RoomTally
{
    public int RoomsTested { get; init; }

    public int FirstTeamWinCount { get; init; }

    public int SecondTeamWinCount { get; init; }

    public int DrawCount { get; init; }

    public int FirstTeamScore { get; init; }

    public int SecondTeamScore { get; init; }

    public static RoomTally Of(HeadlessRoom room) => new()
    {
        RoomsTested = room.RoomsTested,
        FirstTeamWinCount = room.FirstTeamWinCount,
        SecondTeamWinCount = room.SecondTeamWinCount,
        DrawCount = room.DrawCount,
        FirstTeamScore = room.FirstTeamScore,
        SecondTeamScore = room.SecondTeamScore,
    };
}
