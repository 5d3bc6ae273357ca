/*
 * Keeps the settings and running totals of a test run in one shared instance and logs them as a
 * table. Init checks the character ids, wipes the old run and moves the state to InProgress; the
 * counters have public setters for callers to raise; Complete marks the end and PrintResult writes
 * the table. Neither of those two clears anything, so the totals last until the next accepted Init
 * or a Reset.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Contracts;
using Quenk;

namespace Orvane.Server.TestMode;

/// <summary>The tally of a test-room run: what it plays and how the two bot teams fared. No command starts one yet.</summary>
public sealed class RoomStatistics : ITestRoomStatistics
{
    private const string RULE = "=================================================================";
    /// <summary>
    /// Negative widths align left and pad: "Score" gets ten spaces to fill its 15 columns. Longer
    /// text is not cut and pushes the rest of its row to the right.
    /// </summary>
    private const string ROW = "| {0, -15} | {1, -20} | {2, -20} |";

    public RoomStatistics()
    {
        Reset();
    }

    public enum TestState : byte
    {
        Idle = 0,
        InProgress = 1,
        Completed = 2,
    }

    public static RoomStatistics Instance { get; } = new();

    public TestState State { get; private set; }

    public GameRoundType GameRoundType { get; private set; }

    public int FirstTeamBotCharacterId { get; private set; }

    public int SecondTeamBotCharacterId { get; private set; }

    public bool IsUseCustomConfig { get; private set; }

    public string FirstTeamConfigsFolder { get; private set; } = string.Empty;

    public string SecondTeamConfigsFolder { get; private set; } = string.Empty;

    public string TestCommand { get; set; } = string.Empty;

    public DateTime StartTime { get; private set; }

    public int RoomsTested { get; set; }

    public int FirstTeamWinCount { get; set; }

    public int SecondTeamWinCount { get; set; }

    public int DrawCount { get; set; }

    public int FirstTeamScore { get; set; }

    public int SecondTeamScore { get; set; }

    public void Init(GameRoundType roundType, int firstCharacterId, int secondCharacterId, string? firstFolder = null, string? secondFolder = null)
    {
        // Checked before Reset, so a refused call leaves the previous run untouched; id 0 is
        // accepted.
        if (firstCharacterId < 0 || secondCharacterId < 0)
        {
            Log.Warning("Incorrect character id value!");
            return;
        }

        // Reset also empties TestCommand and the counters, so values set before Init are lost; set
        // them after it.
        Reset();
        GameRoundType = roundType;
        FirstTeamBotCharacterId = firstCharacterId;
        SecondTeamBotCharacterId = secondCharacterId;
        // One folder is enough: with only the first given this is true, and the second is stored
        // as empty text.
        IsUseCustomConfig = firstFolder != null || secondFolder != null;
        FirstTeamConfigsFolder = firstFolder ?? string.Empty;
        SecondTeamConfigsFolder = secondFolder ?? string.Empty;
        StartTime = DateTime.Now;
        State = TestState.InProgress;
    }

    public void Reset()
    {
        State = TestState.Idle;
        GameRoundType = GameRoundType.Undefined;
        // Init refuses negative ids, so -1 can only mean that no character has been chosen.
        FirstTeamBotCharacterId = -1;
        SecondTeamBotCharacterId = -1;
        IsUseCustomConfig = false;
        FirstTeamConfigsFolder = string.Empty;
        SecondTeamConfigsFolder = string.Empty;
        TestCommand = string.Empty;
        StartTime = default;
        RoomsTested = 0;
        FirstTeamWinCount = 0;
        SecondTeamWinCount = 0;
        DrawCount = 0;
        FirstTeamScore = 0;
        SecondTeamScore = 0;
    }

    public void Complete()
    {
        State = TestState.Completed;
        Log.Info("> Test completed!");
    }

    public void PrintResult()
    {
        // The elapsed time runs up to this call, not up to Complete, so a later print shows a
        // longer time.
        var lines = new List<string>
        {
            RULE,
            "> Command: " + TestCommand,
            Log.Format("> Elapsed time: {0}", DateTime.Now - StartTime),
            RULE,
            Log.Format(ROW, string.Empty, "[Test Result]", string.Empty),
            Log.Format(ROW, "[Name]", "[Team1]", "[Team2]"),
            Log.Format(ROW, "Score", FirstTeamScore, SecondTeamScore),
            Log.Format(ROW, "Win count", FirstTeamWinCount, SecondTeamWinCount),
            Log.Format(ROW, "Character Id", FirstTeamBotCharacterId, SecondTeamBotCharacterId),
            Log.Format(ROW, "Draw count", DrawCount, string.Empty),
            Log.Format(ROW, "Rooms tested", RoomsTested, string.Empty),
            Log.Format(ROW, "GameRoundType", GameRoundType, string.Empty),
        };
        if (IsUseCustomConfig)
        {
            lines.Add(Log.Format(ROW, "Config folder", FirstTeamConfigsFolder, SecondTeamConfigsFolder));
        }

        lines.Add(RULE);
        Log.Info(string.Join(Environment.NewLine, lines));
    }
}
