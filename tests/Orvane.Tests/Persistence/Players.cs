using Orvane.General.DB;
using Orvane.Tests.Database;

namespace Orvane.Tests.Persistence;

/// <summary>Registers players the way the server does, each under a nickname of its own, and runs statements to the end.</summary>
internal static class Players
{
    public const long HARD = 100;
    public const long SOFT = 50;

    /// <summary>A fresh player with characters 0 to 2 (locked, grade 0) and a wallet of 100 hard, 50 soft; returns its id.</summary>
    public static long Register(TestDatabase db, string label = "p")
    {
        string nick = label + "_" + Guid.NewGuid().ToString("N")[..10];
        var inserted = new Outcome();
        db.Facade.InsertPlayer("-1", nick, inserted.Succes, inserted.Fail);
        Assert.Equal("succes", inserted.Wait());

        var found = new Outcome<PlayerParam>();
        db.Facade.SelectPlayer(nick, Names.Players.NICKNAME, found.Value, found.NotExist, found.Fail);
        long id = found.WaitValue()!.Id;

        for (int character = 0; character < 3; character++)
        {
            Run(db, Queries.InsertCharacterGrade(id, character));
        }

        var wallet = new Outcome();
        db.Facade.InsertPlayerWallet(id, HARD, SOFT, wallet.Succes, wallet.Fail);
        Assert.Equal("succes", wallet.Wait());
        return id;
    }

    /// <summary>Runs a changing statement and fails the test unless it succeeds.</summary>
    public static void Run(TestDatabase db, SqlQuery query)
    {
        var done = new Outcome();
        db.Helper.ExecuteNonQuery(query, done.Succes, done.Fail);
        Assert.Equal("succes", done.Wait());
    }

    /// <summary>The rows of a check query, columns joined by ":" and rows by "|".</summary>
    public static string Text(TestDatabase db, string sql, long id)
    {
        var rows = db.Rows(sql, new SqlParam("@ID", id));
        return string.Join("|", rows.Select(r => string.Join(":", r.Select(v => v switch
        {
            null => "NULL",
            bool b => b ? "1" : "0",
            _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture),
        }))));
    }
}
