/*
 * Checks the tournament reads of the facade against a fixed board built once for the class: 30
 * registered players plus one tournament row that has no player. That orphan ties with player 15,
 * so it separates two notions of place: the rank read for a single player is shared by equal
 * scores, while leaderboard positions are distinct and break ties by id. Expected numbers follow
 * from that one extra row. Because the board is shared, a test that adds tournament rows must
 * remove them again.
 */
using Orvane.General.DB;
using Orvane.Gameplay.World.Transmit;
using Orvane.Tests.Database;
using Quenk;

namespace Orvane.Tests.Persistence;

/// <summary>Ranks, the leaderboard excerpt and the reward queue, on a table of 30 players of known scores.</summary>
public sealed class TournamentStatementTests : IClassFixture<TournamentStatementTests.Board>
{
    private readonly Board _board;

    public TournamentStatementTests(Board board)
    {
        _board = board;
    }

    private TestDatabase Db => _board.Database;

    /// <summary>Thirty players, player i (1-based) with score 1000 − 10 i, so rank i; the 30th keeps a score of 0.</summary>
    public sealed class Board : IDisposable
    {
        public Board()
        {
            Database = TestDatabase.Create("tournament");
            for (int rank = 1; rank <= 30; rank++)
            {
                // Players are registered in rank order, so Ids[n - 1] belongs to player n
                // throughout the tests.
                long id = Players.Register(Database, "rank" + rank);
                Ids.Add(id);
                // Player 1 gets 990 and player 29 gets 710. The 30th gets 0 instead of 700, which
                // gives the rewards query a row to leave out.
                Database.Execute("UPDATE Tournament SET SCORE = @S WHERE ID = @ID;", new SqlParam("@S", rank == 30 ? 0 : 1000 - (10 * rank)), new SqlParam("@ID", id));
            }

            // A tournament row without a player row, ranked 15th (ties with rank 15, after it by id).
            Database.Execute("INSERT INTO Tournament (ID, SCORE, SEASON_INFO) VALUES (@ID, 850, 'x');", new SqlParam("@ID", Ids[^1] + 1000));
        }

        public TestDatabase Database { get; }

        public List<long> Ids { get; } = new();

        public void Dispose() => Database.Dispose();
    }

    /// <summary>
    /// Rank is one more than the number of higher scores. Player 12 has 11 rows above and reads 12;
    /// player 16 has 15 players and the orphan above and reads 17; player 30 reads 31 for the same
    /// reason.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(12, 12)]
    [InlineData(16, 17)]
    [InlineData(30, 31)]
    public void A_player_reads_its_row_with_its_rank(int player, long rank)
    {
        var outcome = new Outcome<TournamentPlayerParam?>();
        Db.Facade.SelectTournamentPlayerData(_board.Ids[player - 1], outcome.Value, outcome.Fail);
        TournamentPlayerParam row = outcome.WaitValue()!;

        Assert.Equal(rank, row.Position);
        Assert.Equal(player == 30 ? 0 : 1000 - (10 * player), row.Score);
        Assert.False(string.IsNullOrEmpty(row.SeasonInfo));
    }

    [Fact]
    public void Players_of_equal_score_share_the_best_rank_and_each_sees_itself_on_the_leaderboard()
    {
        // Same id as the board's extra row. The offset of 1000 leaves room for players registered
        // later to get ids between the last board player and the orphan.
        long orphan = _board.Ids[^1] + 1000;
        foreach (long id in new[] { _board.Ids[14], orphan })
        {
            var row = new Outcome<TournamentPlayerParam?>();
            Db.Facade.SelectTournamentPlayerData(id, row.Value, row.Fail);
            Assert.Equal(15, row.WaitValue()!.Position);
        }

        // Twenty more players on 0 beside the 30th: the last of them is still inside its own window.
        long last = 0;
        for (int i = 0; i < 20; i++)
        {
            last = Players.Register(Db, "zero");
        }

        try
        {
            var rank = new Outcome<TournamentPlayerParam?>();
            Db.Facade.SelectTournamentPlayerData(last, rank.Value, rank.Fail);
            // Thirty rows score above 0 (29 players and the orphan), so the 21 rows on 0 all share
            // rank 31.
            Assert.Equal(31, rank.WaitValue()!.Position);

            var top = new Outcome<Queue<TournamentTopDataParam>>();
            Db.Facade.SelectTournamentTopInfo(last, top.Value, top.Fail, 10, 5);
            TournamentTopDataParam[] rows = top.WaitValue()!.ToArray();
            // On the leaderboard the same player stands at 51, the last of 31 + 20 rows, since
            // positions there are not shared. A window built around the shared rank 31 would miss
            // the player's own row.
            Assert.Equal(51, Assert.Single(rows, r => r.IsSelf.Value).Position.Value);
            Assert.Equal(Ranks("1-10,47-51"), rows.Select(r => r.Position.Value));
        }
        finally
        {
            // Runs even when an assertion fails, because the other tests count on 31 rows. Both
            // bounds are strict, which spares player 30 and the orphan and removes just the rows
            // added here.
            Db.Execute("DELETE FROM Tournament WHERE ID > @ID AND ID < @ORPHAN;", new SqlParam("@ID", _board.Ids[^1]), new SqlParam("@ORPHAN", orphan));
        }
    }

    /// <summary>
    /// With arguments 10 and 5 the list is the top ten joined with the window from position - 4 to
    /// position + 5. Player 12 gives 8-17, which overlaps the top and yields 1-17. Player 25 stands
    /// at 26 and gives 22-31, so 20 rows with a gap.
    /// </summary>
    [Theory]
    [InlineData(1, "1-10", 10)]
    [InlineData(3, "1-10", 10)]
    [InlineData(12, "1-17", 17)]
    [InlineData(25, "1-10,22-31", 20)]
    public void The_leaderboard_holds_the_top_ten_and_the_ranks_around_the_player(int player, string ranks, int count)
    {
        long id = _board.Ids[player - 1];
        var outcome = new Outcome<Queue<TournamentTopDataParam>>();
        Db.Facade.SelectTournamentTopInfo(id, outcome.Value, outcome.Fail, 10, 5);
        TournamentTopDataParam[] rows = outcome.WaitValue()!.ToArray();

        long[] positions = rows.Select(r => r.Position.Value).ToArray();
        Assert.Equal(count, rows.Length);
        Assert.Equal(Ranks(ranks), positions);
        Assert.Equal(positions.Order(), positions);
        TournamentTopDataParam self = Assert.Single(rows, r => r.IsSelf.Value);
        // The orphan holds position 16, so players after it stand one place lower than their
        // number: player 25 is at 26.
        Assert.Equal(player < 15 ? player : player + 1, self.Position.Value);
        // Pairs each row with the next one. Equal neighbours are allowed because of the tie at
        // 850.
        Assert.True(rows.Zip(rows.Skip(1)).All(p => p.First.Score.Value >= p.Second.Score.Value));
    }

    [Fact]
    public void A_tournament_row_without_a_player_row_is_listed_as_Empty()
    {
        var outcome = new Outcome<Queue<TournamentTopDataParam>>();
        Db.Facade.SelectTournamentTopInfo(_board.Ids[14], outcome.Value, outcome.Fail, 10, 5);
        // Player 15 asks, and its window of 11-20 takes in position 16, where the orphan follows
        // it by id.
        TournamentTopDataParam orphan = Assert.Single(outcome.WaitValue()!, r => r.Position.Value == 16);

        Assert.Equal("Empty", orphan.NickName.Value);
    }

    [Fact]
    public void A_player_without_a_tournament_row_gets_onFail_and_never_onSucces()
    {
        using LogCapture log = LogCapture.Begin();
        var outcome = new Outcome<Queue<TournamentTopDataParam>>();
        // The offset of 5000 misses both the players and the orphan at 1000, so this id has no
        // tournament row at all.
        Db.Facade.SelectTournamentTopInfo(_board.Ids[^1] + 5000, outcome.Value, outcome.Fail, 10, 5);

        Assert.Equal("fail", outcome.Wait().Kind);
        Assert.True(log.Contains("has no tournament row", Log.Level.Error));
        Assert.Equal(1, outcome.Calls);
    }

    [Fact]
    public void The_top_for_rewards_lists_scores_above_zero_best_first()
    {
        var outcome = new Outcome<Dictionary<long, int>>();
        Db.Facade.SelectTournamentPlayersTop(40, outcome.Value, outcome.Fail);
        Dictionary<long, int> top = outcome.WaitValue()!;

        // A limit of 40 exceeds what is there: 31 rows less the one with score 0 leaves 30, the
        // orphan included.
        Assert.Equal(30, top.Count);
        Assert.Equal(990, top[_board.Ids[0]]);
        Assert.DoesNotContain(_board.Ids[29], top.Keys);

        var three = new Outcome<Dictionary<long, int>>();
        Db.Facade.SelectTournamentPlayersTop(3, three.Value, three.Fail);
        // Compares order as well as content, relying on a Dictionary that had no removals listing
        // its keys in the order they were added.
        Assert.Equal(_board.Ids.Take(3), three.WaitValue()!.Keys);
    }

    [Fact]
    public void The_reward_queue_is_summed_per_player()
    {
        // Empties the queue first so that the sums are exact. The two rows of player 5 must come
        // back as one entry of 350.
        Db.Execute("DELETE FROM TOURNAMENT_REWARD_QUEUE; INSERT INTO TOURNAMENT_REWARD_QUEUE (ID, VALUE) VALUES (5, 100), (5, 250), (9, 70);");

        var outcome = new Outcome<Dictionary<long, long>>();
        Db.Facade.SelectTournamentRewardQueue(outcome.Value, outcome.Fail);

        Assert.Equal(new Dictionary<long, long> { [5] = 350, [9] = 70 }, outcome.WaitValue());
    }

    /// <summary>
    /// Expands inclusive ranges, so "1-10,47-51" gives 15 numbers. Each part needs both ends, and a
    /// single rank is written as "5-5"; a part without a dash would throw.
    /// </summary>
    private static long[] Ranks(string text)
    {
        var ranks = new List<long>();
        foreach (string part in text.Split(','))
        {
            string[] ends = part.Split('-');
            for (long r = long.Parse(ends[0], System.Globalization.CultureInfo.InvariantCulture); r <= long.Parse(ends[1], System.Globalization.CultureInfo.InvariantCulture); r++)
            {
                ranks.Add(r);
            }
        }

        return ranks.ToArray();
    }
}
