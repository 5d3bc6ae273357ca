using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Teamplay;
using Quenk;

namespace Orvane.Gameplay;

/// <summary>Test rooms: bots only, on both sides, and the server's tally of their results.</summary>
public partial class GameWorld
{
    /// <summary>How long a finished test room stays before it removes itself, ms.</summary>
    public const int TEST_ROOM_REMOVE_DELAY_MS = 5000;

    /// <summary>Fills both teams with the configured bots and starts the countdown.</summary>
    public void Test_FillRoom()
    {
        if (_state == State.Playing || GameplayComponent.RoomContext is not { } room)
        {
            return;
        }

        ITestRoomStatistics statistics = GameplayComponent.RoomStatistics;
        int max = room.RoomConfig.MaxPlayersAmount;
        for (int i = max; i >= 1; i--)
        {
            byte teamId = i > max / 2 ? (byte)1 : (byte)0;
            int characterId = teamId == 0 ? statistics.FirstTeamBotCharacterId : statistics.SecondTeamBotCharacterId;
            string folder = statistics.IsUseCustomConfig
                ? (teamId == 0 ? statistics.FirstTeamConfigsFolder : statistics.SecondTeamConfigsFolder)
                : string.Empty;
            Player? bot = AIManager.AddAI(teamId, characterId, folder);
            if (bot?.Character != null)
            {
                TeamManager.AddCharacterToTeam(bot.Character, teamId);
            }
        }

        RoundStartCounter.Start();
    }

    /// <summary>Nothing: test rooms fill themselves at construction.</summary>
    public void Test_AddBotAndStart()
    {
    }

    /// <summary>Adds a finished test round to the tally and schedules the room's removal.</summary>
    public void ProcceedTestModeRoundOver(Team? winner, Team? first, Team? second)
    {
        if (GameplayComponent.RoomContext is not { Identity.IsTestRoom: true })
        {
            return;
        }

        ITestRoomStatistics statistics = GameplayComponent.RoomStatistics;
        statistics.RoomsTested++;
        if (winner != null)
        {
            if (winner.Id == 0)
            {
                statistics.FirstTeamWinCount++;
            }
            else
            {
                statistics.SecondTeamWinCount++;
            }

        }
        else
        {
            statistics.DrawCount++;
        }

        // The score totals hold every tested round's goals, a drawn round's too.
        statistics.FirstTeamScore += first?.Score ?? 0;
        statistics.SecondTeamScore += second?.Score ?? 0;

        if (Spectators.Count > 0)
        {
            GameplayComponent.OnRoundOver(null, false);
        }

        PostUpdateManager.AddPostUpdateInTime(PostUpdateManager.Now + TEST_ROOM_REMOVE_DELAY_MS, RemoveTestRoom, false);
    }

    /// <summary>The matchmaker ends the room and the component forgets it.</summary>
    public void RemoveTestRoom()
    {
        IRoomContext? room = GameplayComponent.RoomContext;
        GameplayComponent.Matchmaker.RemoveRoom(ref room);
        GameplayComponent.SetRoomContextAsNull();
        Log.Info($"{LogPrefix}Test room removed");
    }
}
