/*
 * Drives transactions to a chosen end against a real database, through MetaDatabase.RunTransaction
 * and through SQLHelper, then checks the stored balance and the state of the session. The tests
 * work on a fresh player's hard balance, which the shared RAISE statement moves by 5, so the
 * stored figure tells how many raises landed. The settings under test allow one pooled session,
 * and both InTransaction and the follow-up work draw from that same pool, so a transaction left
 * open would show in them. Callbacks arrive asynchronously, so an outcome is waited for before
 * anything is read back.
 */
using System.Globalization;
using MySqlConnector;
using Orvane.General.DB;
using Orvane.General.MetaGame;

namespace Orvane.Tests.Meta.Db;

/// <summary>
/// A transaction (a meta-game work's, or the statement helper's of several statements) begins with its first
/// statement's text, where the client library does not see it: however it ends, what it wrote lands whole or not at
/// all, and the pooled session it ran on (one, without a session reset, as the server runs) is handed on outside any
/// transaction, so the next statements commit as their own.
/// </summary>
public sealed class TransactionEndTests : IClassFixture<MetaDb>
{
    /// <summary>
    /// Adds to whatever is stored instead of writing a fixed figure, so from 100 one landed raise
    /// gives 105 and two give 110. One affected row means the wallet row was there.
    /// </summary>
    private const string RAISE = "UPDATE PLAYERS_WALLET SET VALUE = VALUE + 5 WHERE ID = @id AND COIN_TYPE = 0;";

    private const string READ_HARD = "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 0;";

    private readonly MetaDb _db;
    /// <summary>
    /// With a reset on open the server would roll back a transaction left open, and InTransaction
    /// would read 0 however the work had ended.
    /// </summary>
    private readonly DatabaseSettings _oneSession;
    private readonly MetaDatabase _database;

    public TransactionEndTests(MetaDb db)
    {
        _db = db;
        _oneSession = db.Test.Settings with { MaxPoolSize = 1, ResetSessionOnOpen = false };
        _database = new MetaDatabase(() => ConnectionBuilder.GetMysqlConnection(_oneSession));
    }

    /// <summary>
    /// The stored figure is 100 plus 5 for each raise that landed: 100 for none, 105 for the one
    /// before the switch alone, 110 when the case adds its own.
    /// </summary>
    [Theory]
    [InlineData("commits", "success", 105)]
    [InlineData("a statement refused after the first", "fail", 100)]
    [InlineData("the work calls it off", "refused", 100)]
    [InlineData("the session killed between statements", "fail", 100)]
    [InlineData("the session killed before the commit", "fail", 100)]
    [InlineData("its last statement carries the commit", "success", 110)]
    [InlineData("the statement that carries the commit refused", "fail", 100)]
    [InlineData("the session killed before the statement that carries the commit", "fail", 100)]
    [InlineData("the statement that carries the commit refused, the work going on", "success", 105)]
    [InlineData("its last statements read and carry the commit", "success", 110)]
    [InlineData("a statement after the read that carries the commit refused", "fail", 100)]
    [InlineData("the session killed by the command that reads and carries the commit", "fail", 100)]
    public void What_the_work_wrote_lands_whole_or_not_at_all_and_its_session_leaves_the_transaction(string end, string outcome, long stored)
    {
        long id = _db.NewPlayer(100, 0);
        var done = new Outcome<string>();
        using (Quenk.LogCapture.Begin().Expect("Meta-game transaction failed"))
        {
            // The work's result picks the callback: true leads to the first, false to the second,
            // an exception to the third. Each carries its own word, so the outcome shows which one
            // ran.
            _database.RunTransaction(
                async tx =>
                {
                    // Runs before the end is chosen, so each case has a write that must either
                    // land or be undone.
                    await tx.ExecuteAsync(RAISE, ("id", id));
                    switch (end)
                    {
                        case "a statement refused after the first":
                            // The wallet's row again: its key is taken.
                            await tx.ExecuteAsync("INSERT INTO PLAYERS_WALLET (ID, COIN_TYPE, VALUE) VALUES (@id, 0, 1);", ("id", id));
                            break;
                        case "the work calls it off":
                            return false;
                        case "the session killed between statements":
                            // The work asks for its own session's id, and the kill is sent through
                            // the fixture because this session is busy with the transaction. The
                            // raise that follows meets a dead session.
                            Kill(await tx.ReadLongAsync("SELECT CONNECTION_ID();"));
                            await tx.ExecuteAsync(RAISE, ("id", id));
                            break;
                        case "the session killed before the commit":
                            // No statement follows the kill, so the commit is the first to meet
                            // the dead session.
                            Kill(await tx.ReadLongAsync("SELECT CONNECTION_ID();"));
                            break;
                        case "its last statement carries the commit":
                            // The work still returns true after this, and must be reported as a
                            // success although its commit has already gone out.
                            await tx.ExecuteAndCommitAsync(new SqlQuery("Raise", RAISE, new SqlParam("@id", id)));
                            break;
                        case "the statement that carries the commit refused":
                            await tx.ExecuteAndCommitAsync(new SqlQuery("Taken", "INSERT INTO PLAYERS_WALLET (ID, COIN_TYPE, VALUE) VALUES (@id, 0, 1);", new SqlParam("@id", id)));
                            break;
                        case "the statement that carries the commit refused, the work going on":
                            // The work takes the refusal and commits what it wrote before: nothing may stay open.
                            await Assert.ThrowsAsync<MySqlException>(async () => await tx.ExecuteAndCommitAsync(new SqlQuery("Taken", "INSERT INTO PLAYERS_WALLET (ID, COIN_TYPE, VALUE) VALUES (@id, 0, 1);", new SqlParam("@id", id))));
                            break;
                        case "its last statements read and carry the commit":
                            long read = 0;
                            // The SELECT runs after the raise in the same command and transaction,
                            // so it sees both raises: 100 + 5 + 5 = 110.
                            await tx.ReadAndCommitAsync(new SqlQuery("Raise", RAISE + " " + READ_HARD, new SqlParam("@id", id)), row => read = row.GetInt64(0));
                            Assert.Equal(110, read);
                            break;
                        case "a statement after the read that carries the commit refused":
                            // The INSERT is refused after the SELECT has produced its row, so a
                            // row that was read does not prove a commit: both raises must be
                            // undone.
                            await tx.ReadAndCommitAsync(new SqlQuery("Taken", RAISE + " " + READ_HARD + " INSERT INTO PLAYERS_WALLET (ID, COIN_TYPE, VALUE) VALUES (@id, 0, 1);", new SqlParam("@id", id)), _ => { });
                            break;
                        case "the session killed by the command that reads and carries the commit":
                            // The session ends itself after the raise and the read but before the
                            // commit, so 100 must remain.
                            await tx.ReadAndCommitAsync(new SqlQuery("Killed", RAISE + " " + READ_HARD + " KILL CONNECTION CONNECTION_ID();", new SqlParam("@id", id)), _ => { });
                            break;
                        case "the session killed before the statement that carries the commit":
                            Kill(await tx.ReadLongAsync("SELECT CONNECTION_ID();"));
                            await tx.ExecuteAndCommitAsync(new SqlQuery("Raise", RAISE, new SqlParam("@id", id)));
                            break;
                    }

                    return true;
                },
                done.Success("success"),
                done.Success("refused"),
                done.Success("fail"));
            Assert.Equal(outcome, done.Wait().Value);
        }

        Assert.Equal(stored, _db.StoredBalance(id, MoneyType.Hard));
        Assert.Equal(0, InTransaction());

        // The next work on the pool's one session commits on its own.
        var next = new Outcome<string>();
        // The work returns true only if exactly one row changed, so a missing row would show as
        // refused. A row that ended at 105 must now read 110.
        _database.RunTransaction(async tx => await tx.ExecuteAsync(RAISE, ("id", id)) == 1, next.Success("success"), next.Success("refused"), next.Success("fail"));
        Assert.Equal("success", next.Wait().Value);
        Assert.Equal(stored + 5, _db.StoredBalance(id, MoneyType.Hard));
    }

    [Theory]
    [InlineData("a batch that commits", "succes", 110)]
    [InlineData("a batch refused at its second statement", "fail", 100)]
    [InlineData("one text refused at its second statement", "fail", 100)]
    [InlineData("one text whose session is killed after its first statement", "fail", 100)]
    public void The_helper_s_statements_in_one_transaction_land_whole_or_not_at_all_and_leave_it(string end, string outcome, long stored)
    {
        long id = _db.NewPlayer(100, 0);
        var p = new SqlParam("@id", id);
        const string taken = "INSERT INTO PLAYERS_WALLET (ID, COIN_TYPE, VALUE) VALUES (@id, 0, 1);";
        // Batch joins separate queries into one transaction, while Transaction takes a single text
        // of several statements. The last arm serves the row whose session is killed.
        SqlQuery query = end switch
        {
            "a batch that commits" => SqlQuery.Batch("Raise", new SqlQuery("Raise", RAISE, p), new SqlQuery("Raise", RAISE, p)),
            "a batch refused at its second statement" => SqlQuery.Batch("Raise", new SqlQuery("Raise", RAISE, p), new SqlQuery("Taken", taken, p)),
            "one text refused at its second statement" => SqlQuery.Transaction("Raise", RAISE + " " + taken, p),
            _ => SqlQuery.Transaction("Raise", RAISE + " KILL CONNECTION CONNECTION_ID();", p),
        };
        var done = new Persistence.Outcome();
        // Each of the four queries carries the outer name Raise, so this one expectation also
        // covers the batch whose refused statement is named Taken.
        using (Quenk.LogCapture.Begin().Expect("Query: Raise"))
        {
            new SQLHelper(_oneSession).ExecuteNonQuery(query, done.Succes, done.Fail);
            Assert.Equal(outcome, done.Wait());
        }

        Assert.Equal((stored, 0L), (_db.StoredBalance(id, MoneyType.Hard), InTransaction()));
        var next = new Persistence.Outcome();
        // A new helper with the same settings yields the same connection string and so the same
        // pool. Two raises add 10: 110 becomes 120, and 100 becomes 110.
        new SQLHelper(_oneSession).ExecuteNonQuery(SqlQuery.Transaction("Raise", RAISE + " " + RAISE, p), next.Succes, next.Fail);
        Assert.Equal("succes", next.Wait());
        Assert.Equal(stored + 10, _db.StoredBalance(id, MoneyType.Hard));
    }

    [Fact]
    public void Work_that_reads_first_sees_its_rows_and_work_that_runs_nothing_commits()
    {
        long id = _db.NewPlayer(7, 0);
        long read = -1;
        var done = new Outcome<string>();
        _database.RunTransaction(
            async tx =>
            {
                // The transaction's first statement is a read here, so the value must come from
                // the SELECT's own row, 7, and not from whatever opens the transaction. The -1 set
                // before would betray a read that never happened.
                read = await tx.ReadLongAsync("SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 0 FOR UPDATE;", ("id", id));
                return await tx.ExecuteAsync(RAISE, ("id", id)) == 1;
            },
            done.Success("success"),
            done.Success("refused"),
            done.Success("fail"));
        Assert.Equal(("success", 7L), (done.Wait().Value, read));

        var nothing = new Outcome<string>();
        // Work that sends no statement has nothing to commit, yet true must still reach the
        // committed callback. The balance stays at 7 + 5 = 12 from the work before.
        _database.RunTransaction(_ => Task.FromResult(true), nothing.Success("success"), nothing.Success("refused"), nothing.Success("fail"));
        Assert.Equal("success", nothing.Wait().Value);
        Assert.Equal((12L, 0L), (_db.StoredBalance(id, MoneyType.Hard), InTransaction()));
    }

    private void Kill(long connection) => _db.Execute("KILL CONNECTION " + connection.ToString(CultureInfo.InvariantCulture) + ";");

    // Whether the pool's one session is inside a transaction as it is handed on.
    private long InTransaction()
    {
        // The same connection string leads to the same pool. Disposing the connection hands the
        // session back, without which the next work would wait for the pool's only place.
        using var connection = new MySqlConnection(ConnectionBuilder.GetMysqlConnection(_oneSession));
        connection.Open();
        using var command = new MySqlCommand("SELECT @@in_transaction;", connection);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
