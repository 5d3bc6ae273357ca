using System.Collections.Concurrent;

namespace Orvane.General.DB;

/// <summary>One value of a statement, sent as a command parameter, never spliced into the text.</summary>
public readonly record struct SqlParam(string Name, object? Value);

/// <summary>One SQL statement text with its parameter values.</summary>
public sealed class SqlStatement
{
    public SqlStatement(string text, params SqlParam[] parameters)
    {
        Text = text;
        Parameters = parameters;
    }

    public string Text { get; }

    public IReadOnlyList<SqlParam> Parameters { get; }

    /// <summary>
    /// Whether the text changes a setting of its session for itself and sets it back in its own last statement (the
    /// bulk statements' safe-update mode): when it fails before that, whoever ran it sets the session back.
    /// </summary>
    internal bool ChangesSession { get; init; }
}

/// <summary>
/// A named unit of work for <see cref="SQLHelper"/>: one statement, or several that run as one command in one
/// transaction (all or nothing). The name and the texts are what failure lines show; the values never are.
/// </summary>
public sealed class SqlQuery
{
    // The joined texts are pairs of the code's own fixed texts, each joined once.
    private static readonly ConcurrentDictionary<(string First, string Second), string> _joinedTexts = new();

    private readonly SqlStatement[] _statements;

    public SqlQuery(string name, string text, params SqlParam[] parameters)
        : this(name, new[] { new SqlStatement(text, parameters) })
    {
    }

    private SqlQuery(string name, SqlStatement[] statements, bool oneTransaction = false)
    {
        Name = name;
        _statements = statements;
        OneTransaction = oneTransaction || statements.Length > 1;
    }

    /// <summary>Whether the query runs inside a transaction of its own: several statements, or one text of several.</summary>
    public bool OneTransaction { get; }

    /// <summary>The statement's name (the <see cref="Queries"/> method that built it).</summary>
    public string Name { get; }

    public IReadOnlyList<SqlStatement> Statements => _statements;

    /// <summary>Whether a statement of the query changes a setting of its session (<see cref="SqlStatement.ChangesSession"/>).</summary>
    internal bool ChangesSession
    {
        get
        {
            foreach (SqlStatement statement in _statements)
            {
                if (statement.ChangesSession)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The statement texts, without values.</summary>
    public string Text
    {
        get
        {
            if (_statements.Length == 1)
            {
                return _statements[0].Text;
            }

            var texts = new string[_statements.Length];
            for (int i = 0; i < texts.Length; i++)
            {
                texts[i] = _statements[i].Text;
            }

            return string.Join(" ", texts);
        }
    }

    /// <summary>Several queries as one command in one transaction, in the order given.</summary>
    public static SqlQuery Batch(string name, IEnumerable<SqlQuery> parts)
    {
        var statements = new List<SqlStatement>();
        foreach (SqlQuery part in parts)
        {
            statements.AddRange(part._statements);
        }

        return new SqlQuery(name, statements.ToArray());
    }

    /// <summary>
    /// One text of several statements run in a transaction of its own: the database stops at the first statement that
    /// fails, and the transaction takes back what the ones before it wrote.
    /// </summary>
    public static SqlQuery Transaction(string name, string text, params SqlParam[] parameters) =>
        new(name, new[] { new SqlStatement(text, parameters) }, true);

    /// <summary>One text that changes a setting of its session for itself and sets it back as its last statement.</summary>
    internal static SqlQuery ChangingSession(string name, string text, params SqlParam[] parameters) =>
        new(name, new[] { new SqlStatement(text, parameters) { ChangesSession = true } });

    /// <summary>Several queries as one command in one transaction, in the order given.</summary>
    public static SqlQuery Batch(string name, params SqlQuery[] parts) => Batch(name, (IEnumerable<SqlQuery>)parts);

    /// <summary>
    /// Two queries of one text each as one text, <paramref name="first"/> ahead: one command, so one round trip where
    /// there were two. The database runs the statements in order and stops at the first that fails. A value both name
    /// is sent once, and must be the same in both.
    /// </summary>
    public static SqlQuery Joined(string name, SqlQuery first, SqlQuery second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        if (first._statements.Length != 1 || second._statements.Length != 1)
        {
            throw new ArgumentException("Each query must be one text.");
        }

        SqlStatement a = first._statements[0];
        SqlStatement b = second._statements[0];
        IReadOnlyList<SqlParam> before = a.Parameters;
        IReadOnlyList<SqlParam> after = b.Parameters;
        var parameters = new SqlParam[before.Count + after.Count];
        int count = 0;
        for (int i = 0; i < before.Count; i++)
        {
            parameters[count++] = before[i];
        }

        for (int i = 0; i < after.Count; i++)
        {
            SqlParam parameter = after[i];
            int same = count - 1;
            while (same >= 0 && !string.Equals(parameters[same].Name, parameter.Name, StringComparison.Ordinal))
            {
                same--;
            }

            if (same < 0)
            {
                parameters[count++] = parameter;
            }
            else if (!Equals(parameters[same].Value, parameter.Value))
            {
                throw new ArgumentException("Both queries name " + parameter.Name + " with different values.");
            }
        }

        if (count < parameters.Length)
        {
            Array.Resize(ref parameters, count);
        }

        string text = _joinedTexts.GetOrAdd((a.Text, b.Text), static t => t.First + " " + t.Second);
        var joined = new SqlStatement(text, parameters) { ChangesSession = a.ChangesSession || b.ChangesSession };
        return new SqlQuery(name, new[] { joined }, first.OneTransaction || second.OneTransaction);
    }

    public override string ToString() => Name;
}
