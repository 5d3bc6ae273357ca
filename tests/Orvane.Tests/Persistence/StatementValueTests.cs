using Orvane.General.DB;
using Orvane.Tests.Database;

namespace Orvane.Tests.Persistence;

/// <summary>
/// The values a statement names reach the database where the text names them: a value named more than once, names
/// in another case, user variables and texts of quotes of their own, alone and inside a transaction.
/// </summary>
public sealed class StatementValueTests : IClassFixture<DatabaseFixture>
{
    private readonly TestDatabase _db;

    public StatementValueTests(DatabaseFixture fixture)
    {
        _db = fixture.Database;
    }

    public static TheoryData<string, string> Statements => new()
    {
        { "SELECT @A, @B, @C;", "7 -3 x" },
        { "SELECT @C, @A + @A, @B * @A, @A;", "x 14 -21 7" },
        { "SELECT @a, @C, @b;", "7 x -3" },
        { "SET @u = 5; SELECT @u + @A, @B;", "12 -3" },
        { "SELECT CONCAT(@C, '?'), @A;", "x? 7" },
        { "SELECT @@session.sql_safe_updates + @A, @C;", "7 x" },
    };

    [Theory]
    [MemberData(nameof(Statements))]
    public void Each_value_reaches_every_place_its_name_stands(string text, string expected)
    {
        SqlParam[] values = { new("@A", 7L), new("@B", -3), new("@C", "x") };
        Assert.Equal(expected, Read(new SqlQuery("Values", text, values)));
        Assert.Equal(expected, Read(SqlQuery.Transaction("Values", text, values)));
        // Again with other values: a kept command takes the new ones at every place.
        SqlParam[] others = { new("@A", 1L), new("@B", 2), new("@C", "y") };
        string again = Read(new SqlQuery("Values", text, others));
        Assert.Equal(Read(SqlQuery.Transaction("Values", text, others)), again);
        Assert.NotEqual(expected, again);
    }

    private string Read(SqlQuery query)
    {
        var cells = new List<string>();
        var outcome = new Outcome();
        _db.Helper.Select(
            query,
            reader =>
            {
                for (int i = 0; i < reader.FieldCount; i++)
                {
                    cells.Add(Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!);
                }
            },
            outcome.Succes,
            outcome.Fail);
        Assert.Equal("succes", outcome.Wait());
        return string.Join(" ", cells);
    }
}
