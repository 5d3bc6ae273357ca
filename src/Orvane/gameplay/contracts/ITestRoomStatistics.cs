namespace Orvane.Gameplay.Contracts;

/// <summary>The server's tally of test-room matches: what a test asks for, and the results test rooms add up.</summary>
public interface ITestRoomStatistics
{
    int FirstTeamBotCharacterId { get; }

    int SecondTeamBotCharacterId { get; }

    /// <summary>Bots of test rooms take their configs from the teams' test-mode folders.</summary>
    bool IsUseCustomConfig { get; }

    string FirstTeamConfigsFolder { get; }

    string SecondTeamConfigsFolder { get; }

    int RoomsTested { get; set; }

    int FirstTeamWinCount { get; set; }

    int SecondTeamWinCount { get; set; }

    int DrawCount { get; set; }

    int FirstTeamScore { get; set; }

    int SecondTeamScore { get; set; }
}
