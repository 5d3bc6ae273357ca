using System.Globalization;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Network.Room;
using Orvane.Network.Room.Character;
using Orvane.Server.Tests.Support;
using Orvane.Tests.Database;
using Orvane.Tests.Players;

namespace Orvane.Server.Tests.Faults;

/// <summary>
/// The server program stopped with SIGTERM while a player's prize and tournament score wait on their timers to be
/// written again, the database having gone away when they were earned. The prize is the one a player wins when the
/// other human of the room leaves mid-match: of the credits that wait on the timer (a match's prize, refund or
/// compensation), it is the one the test can bring about at the moment it chooses, after the database is down,
/// without waiting for a round's end. What waits is either written at the stop (the database is back) or logged as
/// given up, naming the player and what it lost (the database is still away); the login's hookup of the wallet to the
/// server's register of waiting credits is what makes the stop find the prize at all.
/// </summary>
public sealed class StopCreditTests : IClassFixture<OwnDatabaseInstance>
{
    private const string INSTANCE = "faults";

    // The wait before a credit is made again doubles from 1 s up to 10 s: after its fifth failed write the next try
    // is 10 s away, far longer than the database takes to start again, so the stop finds the credit still waiting.
    // A tournament score's wait doubles the same way, to 16 s after its fifth.
    private const int FAILURES_BEFORE_THE_LONGEST_WAIT = 5;

    private static readonly int PRIZE = LeagueAndBets.GetBet(0, BetTypes.Min)!.Prize;

    private readonly OwnDatabaseInstance _instance;
    private readonly string _suffix = "_" + Guid.NewGuid().ToString("N")[..6];

    public StopCreditTests(OwnDatabaseInstance instance)
    {
        _instance = instance;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_prize_and_a_score_waiting_to_be_written_again_are_written_at_the_stop_or_named_as_given_up(bool databaseBackBeforeTheStop)
    {
        TestDatabase database = _instance.Database;
        using var content = new MatchContent(stageMs: 120_000, roomSize: 2);
        using var server = new ServerProcess(database.Settings, content.Root);
        using var leaver = new GameClient();
        using var winner = new GameClient();
        string winnerName = "win" + _suffix;
        PlayerWithCharacter(server, leaver, "leave" + _suffix);
        PlayerWithCharacter(server, winner, winnerName);
        long winnerId = IdOf(winnerName);

        int room = FindRoom(leaver);
        Assert.Equal(room, FindRoom(winner));
        EnterMatch(leaver, winner);
        long stored = Soft(winnerId);
        long scoreStored = Score(winnerId);

        long score;
        TestDatabase.RunScript("db-stop", INSTANCE);
        try
        {
            var leave = new PlayerLeaveRequest();
            leave.SceneNameForLoad.Value = "Menu";
            leaver.Send(leave);
            leaver.WaitEvent<PlayerLeaveApproveEvent>();

            string failed = "Update balance fail. Id = " + Text(winnerId) + ",";
            int failures = databaseBackBeforeTheStop ? FAILURES_BEFORE_THE_LONGEST_WAIT : 1;
            string scoreWaits = " of player " + Text(winnerId) + " not stored, trying again in "
                + Text(TournamentScores.FIRST_RETRY_MS << (failures - 1)) + " ms.";
            Assert.True(
                Poll.Until(
                    () => server.Lines.Count(l => l.Contains(failed, StringComparison.Ordinal)) >= failures && server.Lines.Any(l => l.Contains(scoreWaits, StringComparison.Ordinal)),
                    TimeSpan.FromMinutes(2),
                    winner.Pump),
                "the prize's and the score's writes did not fail " + failures + " times: " + Tail(server));
            score = ScoreWaiting(server.Lines.First(l => l.Contains(scoreWaits, StringComparison.Ordinal)));
            Assert.NotEqual(scoreStored, score);
            if (databaseBackBeforeTheStop)
            {
                TestDatabase.RunScript("db-start", INSTANCE);
            }

            server.Terminate();
            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(60)), "the server did not exit: " + Tail(server));
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            TestDatabase.RunScript("db-start", INSTANCE);
        }

        List<string> lines = server.Lines;
        string givenUp = "Wallet of " + Text(winnerId) + ": a credit of " + Text(PRIZE) + " Soft is given up";
        string scoreGivenUp = "Tournament score " + Text(score) + " of player " + Text(winnerId) + " not stored before the stop.";
        if (databaseBackBeforeTheStop)
        {
            // The stop, not the timers, wrote them.
            Assert.True(
                lines.Any(l => l.Contains("Credits waiting at the stop: 1, written at once; 0 not known to be stored.", StringComparison.Ordinal)),
                "the stop found no waiting credit to write: " + Tail(server));
            Assert.True(
                lines.Any(l => l.Contains("Tournament scores waiting at the stop: ", StringComparison.Ordinal) && l.Contains("written at once; 0 not known to be stored.", StringComparison.Ordinal)),
                "the stop found no waiting tournament score to write: " + Tail(server));
            Assert.DoesNotContain(lines, l => l.Contains(givenUp, StringComparison.Ordinal) || l.Contains(scoreGivenUp, StringComparison.Ordinal));
            Assert.Equal(stored + PRIZE, Soft(winnerId));
            Assert.Equal(score, Score(winnerId));
        }
        else
        {
            // Named once, for an operator to pay by hand; and not stored, so paying it does not pay it twice.
            Assert.True(
                lines.Count(l => l.Contains(givenUp + " (not stored before the stop)", StringComparison.Ordinal)) == 1,
                "the prize was not named once as given up: " + Tail(server));
            Assert.True(lines.Count(l => l.Contains(scoreGivenUp, StringComparison.Ordinal)) == 1, "the score was not named once as given up: " + Tail(server));
            Assert.Equal(stored, Soft(winnerId));
            Assert.Equal(scoreStored, Score(winnerId));
        }
    }

    /// <summary>Registers, logs in and opens the first daily gift, which holds the first character, as a new player does.</summary>
    private static void PlayerWithCharacter(ServerProcess server, GameClient client, string nickname)
    {
        client.Connect(server.UdpPort);
        client.Authorize(nickname);
        string key = client.RegisterForKey(nickname);
        client.Login(key, nickname);
        Assert.Equal((byte)LoginResult.Succes, client.WaitEvent<LoginCallbackEvent>().Result.Value);
        client.Send(new OnPlayerGiftTryOpenRequest());
        Assert.Equal((byte)DailyGiftOpenResult.Successful, client.WaitEvent<DailyGiftOpenResultEvent>().Result.Value);
    }

    /// <summary>Asks for a room with the smallest bet of the first league; returns the room's id.</summary>
    private static int FindRoom(GameClient client)
    {
        client.Send(Rooms.RoomPlayers.FindRoom(betType: (byte)BetTypes.Min));
        PlayerRoomFoundEvent found = client.WaitEvent<PlayerRoomFoundEvent>();
        Assert.Equal((byte)PlayerRoomFoundEvent.ResultVariants.Found, found.Result.Value);
        return found.RoomId.Value;
    }

    /// <summary>Both players take their places and the match begins.</summary>
    private static void EnterMatch(params GameClient[] players)
    {
        foreach (GameClient player in players)
        {
            player.Send(new SetupCharacterInGameRequest());
            player.Send(new WorldSyncRequest());
            player.Send(new PlayerReadyToPlay());
        }

        foreach (GameClient player in players)
        {
            player.WaitEvent<Orvane.Network.Room.Gameplay.NextStageEvent>(timeout: TimeSpan.FromSeconds(60));
        }
    }

    private long IdOf(string nickname) =>
        Convert.ToInt64(_instance.Database.Scalar("SELECT ID FROM Players WHERE NICKNAME = @n", new SqlParam("n", nickname)), CultureInfo.InvariantCulture);

    private long Soft(long id) =>
        Convert.ToInt64(_instance.Database.Scalar("SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = @t", new SqlParam("id", id), new SqlParam("t", (byte)MoneyType.Soft)), CultureInfo.InvariantCulture);

    private long Score(long id) =>
        Convert.ToInt64(_instance.Database.Scalar("SELECT SCORE FROM Tournament WHERE ID = @id", new SqlParam("id", id)), CultureInfo.InvariantCulture);

    // "Tournament score S of player ..."
    private static long ScoreWaiting(string line) =>
        long.Parse(line[(line.IndexOf("Tournament score ", StringComparison.Ordinal) + "Tournament score ".Length)..].Split(' ')[0], CultureInfo.InvariantCulture);

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Tail(ServerProcess server) => string.Join(Environment.NewLine, server.Lines.TakeLast(30));
}
