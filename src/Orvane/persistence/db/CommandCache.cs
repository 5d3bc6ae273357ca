using System.Collections.Concurrent;
using MySqlConnector;

namespace Orvane.General.DB;

/// <summary>
/// Commands kept between statements, by their text. Every statement used to make its command, its parameter
/// collection (a list and a name index) and one parameter object per value, then drop them all: about a kilobyte
/// per statement, and a session of one player runs some thirty. A command here belongs to one statement at a time:
/// <see cref="Take"/> hands it out with its connection, transaction and values set, and <see cref="Return"/> takes it
/// back (its connection, transaction and values cleared) once the statement and its reader are done. A statement
/// that fails never returns its command, so nothing a failure left behind is used again. Commands are kept per
/// connection string: a command keeps the time-out it first ran with, which is its connection's setting. So are the
/// connection objects: a connection closed after its work ran through is opened again by the next (its session comes
/// from the client library's pool either way), one that failed is disposed.
/// </summary>
internal sealed class CommandCache
{
    /// <summary>Commands kept per text at most: more than run at once are never needed.</summary>
    private const int MAX_KEPT_PER_TEXT = 256;

    private static readonly ConcurrentDictionary<string, CommandCache> _byConnection = new(StringComparer.Ordinal);

    private readonly ConcurrentDictionary<string, Stack<MySqlCommand>> _kept = new(StringComparer.Ordinal);
    private readonly Stack<MySqlConnection> _connections = new();
    private readonly string _connectionString;

    private CommandCache(string connectionString)
    {
        _connectionString = connectionString;
    }

    // "@" + name of the values given by name alone: a fixed set of names from the code, so the map stays small.
    private static readonly ConcurrentDictionary<string, string> _atNames = new(StringComparer.Ordinal);

    /// <summary>The commands of connections opened with <paramref name="connectionString"/>.</summary>
    public static CommandCache For(string connectionString) => _byConnection.GetOrAdd(connectionString, static s => new CommandCache(s));

    /// <summary>A connection (closed) of this cache's connection string.</summary>
    public MySqlConnection Connection()
    {
        lock (_connections)
        {
            if (_connections.TryPop(out MySqlConnection? kept))
            {
                return kept;
            }
        }

        return new MySqlConnection(_connectionString);
    }

    /// <summary>Closes a connection whose work ran through (its session goes back to the pool) and keeps it for the next.</summary>
    public async ValueTask CloseAsync(MySqlConnection connection)
    {
        await connection.CloseAsync().ConfigureAwait(false);
        lock (_connections)
        {
            if (_connections.Count < MAX_KEPT_PER_TEXT)
            {
                _connections.Push(connection);
                return;
            }
        }

        await connection.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>A command of <paramref name="text"/> on the connection, with the statement's values.</summary>
    public MySqlCommand Take(string text, MySqlConnection connection, MySqlTransaction? transaction, IReadOnlyList<SqlParam> parameters)
    {
        if (PositionalText.Of(text, parameters) is { } positional)
        {
            return TakePositional(positional, connection, transaction, parameters);
        }

        MySqlCommand command = Kept(text, connection, transaction);
        MySqlParameterCollection collection = command.Parameters;
        if (!SameNames(collection, parameters))
        {
            collection.Clear();
            for (int i = 0; i < parameters.Count; i++)
            {
                collection.AddWithValue(parameters[i].Name, parameters[i].Value ?? DBNull.Value);
            }

            return command;
        }

        for (int i = 0; i < parameters.Count; i++)
        {
            collection[i].Value = parameters[i].Value ?? DBNull.Value;
        }

        return command;
    }

    // A command of a positional text holds one value per "?", in their order (a value named twice is there twice).
    private MySqlCommand TakePositional(PositionalText positional, MySqlConnection connection, MySqlTransaction? transaction, IReadOnlyList<SqlParam> parameters)
    {
        MySqlCommand command = Kept(positional.Text, connection, transaction);
        MySqlParameterCollection collection = command.Parameters;
        IReadOnlyList<int> order = positional.Order;
        if (collection.Count != order.Count)
        {
            collection.Clear();
            for (int i = 0; i < order.Count; i++)
            {
                collection.Add(new MySqlParameter { Value = parameters[order[i]].Value ?? DBNull.Value });
            }

            return command;
        }

        for (int i = 0; i < order.Count; i++)
        {
            collection[i].Value = parameters[order[i]].Value ?? DBNull.Value;
        }

        return command;
    }

    /// <summary>As the other form, for values named without their "@".</summary>
    public MySqlCommand Take(string text, MySqlConnection connection, MySqlTransaction? transaction, (string Name, object? Value)[] args)
    {
        MySqlCommand command = Kept(text, connection, transaction);
        MySqlParameterCollection collection = command.Parameters;
        bool same = collection.Count == args.Length;
        for (int i = 0; same && i < args.Length; i++)
        {
            same = string.Equals(collection[i].ParameterName, AtName(args[i].Name), StringComparison.Ordinal);
        }

        if (!same)
        {
            collection.Clear();
            foreach ((string name, object? value) in args)
            {
                collection.AddWithValue(AtName(name), value);
            }

            return command;
        }

        for (int i = 0; i < args.Length; i++)
        {
            collection[i].Value = args[i].Value;
        }

        return command;
    }

    /// <summary>Takes a command back after its statement succeeded and its reader, if any, was disposed.</summary>
    public void Return(MySqlCommand command)
    {
        command.Connection = null;
        command.Transaction = null;
        MySqlParameterCollection collection = command.Parameters;
        for (int i = 0; i < collection.Count; i++)
        {
            collection[i].Value = null;
        }

        Stack<MySqlCommand> stack = _kept.GetOrAdd(command.CommandText, static _ => new Stack<MySqlCommand>());
        lock (stack)
        {
            if (stack.Count < MAX_KEPT_PER_TEXT)
            {
                stack.Push(command);
            }
        }
    }

    private MySqlCommand Kept(string text, MySqlConnection connection, MySqlTransaction? transaction)
    {
        MySqlCommand? command = null;
        if (_kept.TryGetValue(text, out Stack<MySqlCommand>? stack))
        {
            lock (stack)
            {
                stack.TryPop(out command);
            }
        }

        if (command == null)
        {
            return new MySqlCommand(text, connection, transaction);
        }

        command.Connection = connection;
        command.Transaction = transaction;
        return command;
    }

    private static bool SameNames(MySqlParameterCollection collection, IReadOnlyList<SqlParam> parameters)
    {
        if (collection.Count != parameters.Count)
        {
            return false;
        }

        for (int i = 0; i < parameters.Count; i++)
        {
            if (!string.Equals(collection[i].ParameterName, parameters[i].Name, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    private static string AtName(string name) => _atNames.GetOrAdd(name, static n => "@" + n);
}
