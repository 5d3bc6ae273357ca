/*
 * Runs the same statement text repeatedly, in sequence and in parallel, and checks that each run
 * sees only its own values and its own time-out. The first test works inside one transaction of a
 * MetaDb; the others go through the helper and facade of the fixture's database. Calls report
 * through callbacks, so each test collects them in an Outcome and waits on it before asserting.
 */
using Orvane.General.DB;
using Orvane.Tests.Database;
using Orvane.Tests.Meta.Db;

namespace Orvane.Tests.Persistence;

/// <summary>
/// Statements of one text share kept commands, one statement at a time: each runs with its own values only, whether
/// the statement before it of that text had other values, other names, fewer of them or failed, and statements of
/// one text running at once never share one.
/// </summary>
public sealed class KeptCommandTests : IClassFixture<DatabaseFixture>, IDisposable
{
    private readonly TestDatabase _db;
    private readonly MetaDb _meta = new();

    public KeptCommandTests(DatabaseFixture fixture)
    {
        _db = fixture.Database;
    }

    public void Dispose() => _meta.Dispose();

    [Fact]
    public void One_text_run_again_with_other_values_and_names_reads_only_its_own()
    {
        // Parameter a fills the tens and b the units, so a value left over from an earlier run
        // shows up as a wrong digit. COALESCE makes a null count as 0.
        const string sql = "SELECT COALESCE(@a, 0) * 10 + COALESCE(@b, 0);";
        (string, object?)[][] runs =
        {
            new (string, object?)[] { ("a", 1), ("b", 2) },
            new (string, object?)[] { ("b", 3), ("a", 4) },
            new (string, object?)[] { ("a", 5), ("b", null) },
            new (string, object?)[] { ("a", 6), ("b", 7) },
            new (string, object?)[] { ("a", 8), ("b", 9), ("c", 1) },
        };
        var read = new List<long>();
        var done = Meta.Db.Outcome.New();
        _meta.Database.RunTransaction(
            async tx =>
            {
                foreach ((string, object?)[] args in runs)
                {
                    read.Add(await tx.ReadLongAsync(sql, args));
                }

                return true;
            },
            done.Success(),
            done.Fail(),
            done.Fail());

        Assert.Equal("success", done.Wait().Which);
        // The second run passes b before a and still gives 4 * 10 + 3 = 43, so values go by name,
        // not position. The third gives 50 and not 53, so its null replaced the 3 before it. The
        // fifth gives 89 although it carries a c that the text does not use.
        Assert.Equal(new long[] { 12, 43, 50, 67, 89 }, read);
    }

    [Fact]
    public void A_statement_after_a_failed_one_of_its_text_runs_with_its_own_values()
    {
        string taken = "kept_" + Guid.NewGuid().ToString("N")[..8];
        string next = "kept_" + Guid.NewGuid().ToString("N")[..8];
        var first = new Outcome();
        _db.Helper.ExecuteNonQuery(Queries.InsertPlayer("-1", taken), first.Succes, first.Fail);
        Assert.Equal("succes", first.Wait());

        var again = new Outcome();
        // The nickname is already held, so this insert breaks the unique key and must arrive at
        // the third callback rather than at Fail.
        _db.Helper.ExecuteNonQuery(Queries.InsertPlayer("-1", taken), again.Succes, again.Fail, again.NotExist);
        Assert.Equal("notExist", again.Wait());

        var other = new Outcome();
        _db.Helper.ExecuteNonQuery(Queries.InsertPlayer("-1", next), other.Succes, other.Fail);
        Assert.Equal("succes", other.Wait());

        // One row under each name shows that the refused insert added nothing and that the third
        // insert wrote its own nickname.
        Assert.Equal(1L, Convert.ToInt64(_db.Scalar("SELECT COUNT(*) FROM Players WHERE NICKNAME = @n;", new SqlParam("@n", taken)), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1L, Convert.ToInt64(_db.Scalar("SELECT COUNT(*) FROM Players WHERE NICKNAME = @n;", new SqlParam("@n", next)), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_command_kept_by_a_helper_with_a_long_time_out_does_not_lend_it_to_one_with_a_short_time_out()
    {
        // SLEEP(0) returns at once. The run is there only so that this text has been executed by a
        // helper with the longer time-out; the text below must stay identical to it.
        var sleep = new SqlQuery("Sleep", "SELECT SLEEP(@S);", new SqlParam("@S", 0));
        var patient = new Outcome();
        _db.Helper.Select(sleep, null, patient.Succes, patient.Fail);
        Assert.Equal("succes", patient.Wait());

        var hasty = new SQLHelper(_db.Settings.WithTimeouts(5, 1));
        var outcome = new Outcome();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using (Quenk.LogCapture.Begin().Expect("Query: Sleep"))
        {
            hasty.Select(new SqlQuery("Sleep", "SELECT SLEEP(@S);", new SqlParam("@S", 8)), null, outcome.Succes, outcome.Fail);
            Assert.Equal("fail", outcome.Wait());
        }

        // The limit of 6 s lies between the 1 s time-out and the 8 s sleep, with room for
        // connecting.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(6), "the one-second time-out took " + watch.Elapsed);
    }

    [Fact]
    public void Statements_of_one_text_running_at_once_each_read_their_own_row()
    {
        string[] nicknames = Enumerable.Range(0, 64).Select(i => "par" + i + "_" + Guid.NewGuid().ToString("N")[..8]).ToArray();
        foreach (string nickname in nicknames)
        {
            _db.Execute("INSERT INTO Players (GPGS_ID, NICKNAME, ENTER_DATE, LAST_SEEN_DATE) VALUES ('-1', @n, NOW(), NOW());", new SqlParam("@n", nickname));
        }

        var outcomes = new Outcome<PlayerParam>[nicknames.Length];
        for (int round = 0; round < 4; round++)
        {
            // Each iteration writes only its own slot of the array, so no lock is needed.
            // Callbacks may still be pending when the loop returns; the assertion after it waits
            // for them before the next round reuses the slots.
            Parallel.For(0, nicknames.Length, i =>
            {
                var outcome = new Outcome<PlayerParam>();
                outcomes[i] = outcome;
                _db.Facade.SelectPlayer(nicknames[i], Names.Players.NICKNAME, outcome.Value, outcome.NotExist, outcome.Fail);
            });

            // Results are compared by index, so a row handed to the wrong caller fails even when
            // the set of 64 names is complete.
            Assert.Equal(nicknames, outcomes.Select(o => o.WaitValue()!.NickName));
        }
    }
}
