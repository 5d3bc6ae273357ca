/*
 * Holds test-room settings and running totals as plain properties; it adds nothing up itself.
 */
using Orvane.Gameplay.Contracts;

namespace Orvane.Tests.Support;

/// <summary>Settable test-room tally.</summary>
public sealed class FakeTestRoomStatistics : ITestRoomStatistics
{
    /// <summary>
    /// Both bot character ids start at -1 instead of the int default 0, so a test that wants
    /// character 0 must assign it.
    /// </summary>
    public int FirstTeamBotCharacterId { get; set; } = -1;

    public int SecondTeamBotCharacterId { get; set; } = -1;

    public bool IsUseCustomConfig { get; set; }

    public string FirstTeamConfigsFolder { get; set; } = string.Empty;

    public string SecondTeamConfigsFolder { get; set; } = string.Empty;

    public int RoomsTested { get; set; }

    public int FirstTeamWinCount { get; set; }

    public int SecondTeamWinCount { get; set; }

    public int DrawCount { get; set; }

    public int FirstTeamScore { get; set; }

    public int SecondTeamScore { get; set; }
}
