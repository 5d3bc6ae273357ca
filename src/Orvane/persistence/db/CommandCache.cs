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
/// A work that ran through keeps its connection open for the next (<see cref="KeepAsync"/>): the client library gives
/// every session it takes back a new reader, with the result set, the column buffers and the column records that
/// grow in it, and opening and closing take a time-out's timer and their own frames, some kilobytes a work in all.
/// A connection left unused for <see cref="KEEP_IDLE_MS"/> goes back to the library's pool, whose idle rule then holds:
/// a sweep runs while any is kept, so a server gone quiet holds none open past it (kept for good, a session the
/// database closed meanwhile, by its idle time-out or a restart, was lent to the first work after the quiet).
/// </summary>
internal sealed class CommandCache
{
    /// <summary>Commands kept per text at most: more than run at once are never needed.</summary>
    private const int MAX_KEPT_PER_TEXT = 256;

    /// <summary>An open connection unused this long is closed, its session back in the client library's pool.</summary>
    private const long KEEP_IDLE_MS = 1000;

    private static readonly ConcurrentDictionary<string, CommandCache> _byConnection = new(StringComparer.Ordinal);

    private readonly ConcurrentDictionary<string, Stack<MySqlCommand>> _kept = new(StringComparer.Ordinal);
    private readonly Stack<MySqlConnection> _connections = new();
    private readonly string _connectionString;
    private readonly uint _poolSize;
    private readonly bool _resetOnOpen;

    // Open connections kept, the last kept on top (taken first), the oldest at the bottom (closed first once idle): a
    // ring of slots, so keeping one makes nothing. Guarded by _connections, as is the generation.
    private readonly (MySqlConnection Connection, long KeptAt)[] _open = new (MySqlConnection, long)[MAX_KEPT_PER_TEXT];
    private int _openBottom;
    private int _openCount;

    // Raised when the pool is cleared: a connection lent before that is closed when it comes back, never kept.
    private int _generation;

    // The sweep's timer, armed while a connection is kept open. Guarded by _connections.
    private IDisposable? _sweep;

    private CommandCache(string connectionString)
    {
        _connectionString = connectionString;
        var settings = new MySqlConnectionStringBuilder(connectionString);
        _poolSize = settings.MaximumPoolSize;
        _resetOnOpen = settings.ConnectionReset;
    }

    // "@" + name of the values given by name alone: a fixed set of names from the code, so the map stays small.
    private static readonly ConcurrentDictionary<string, string> _atNames = new(StringComparer.Ordinal);

    private static readonly Action<object?> SWEEP = static cache => _ = ((CommandCache)cache!).SweepAsync();

    /// <summary>The commands of connections opened with <paramref name="connectionString"/>.</summary>
    public static CommandCache For(string connectionString) => _byConnection.GetOrAdd(connectionString, static s => new CommandCache(s));

    /// <summary>Where the keep time is measured and the sweep's timer runs: the platform's, or a test's manual clock.</summary>
    internal Quenk.ITimerSource Timers { get; set; } = Quenk.TimerSource.Platform;

    /// <summary>
    /// A connection of this cache's connection string: one kept open by the last work that ran through, else a closed
    /// one, which <see cref="OpenAsync"/> opens. <paramref name="generation"/> goes back with it to <see cref="KeepAsync"/>.
    /// </summary>
    public MySqlConnection Connection(out int generation)
    {
        lock (_connections)
        {
            generation = _generation;
            if (_openCount > 0)
            {
                // The newest, even one the sweep is about to close: it is as good as a session the pool would lend after as long.
                int top = (_openBottom + _openCount - 1) % _open.Length;
                MySqlConnection kept = _open[top].Connection;
                _open[top] = default;
                _openCount--;
                return kept;
            }

            if (_connections.TryPop(out MySqlConnection? closed))
            {
                return closed;
            }
        }

        return new MySqlConnection(_connectionString);
    }

    /// <summary>Opens the connection unless it was kept open.</summary>
    public static Task OpenAsync(MySqlConnection connection) =>
        connection.State == System.Data.ConnectionState.Open ? Task.CompletedTask : connection.OpenAsync();

    /// <summary>
    /// Takes back a connection whose work ran through, open for the next work, and closes those kept that lay unused too
    /// long. It is closed instead (its session back in the pool, the object kept) when it was lent before the pool was
    /// cleared, when sessions are reset as they are taken from the pool (a kept one would skip it), or when more
    /// statements may run at once than the pool holds (<paramref name="runningLimit"/>): then a statement may be
    /// waiting on the pool for a session, which only a closed one frees.
    /// </summary>
    public async ValueTask KeepAsync(MySqlConnection connection, int generation, int runningLimit)
    {
        MySqlConnection? close = null;
        bool keep = !_resetOnOpen && runningLimit <= _poolSize && connection.State == System.Data.ConnectionState.Open;
        long now = Timers.ElapsedMilliseconds;
        lock (_connections)
        {
            // One session of the pool is never kept, so anyone else on it (the database probe, a tool) can open one.
            if (keep && generation == _generation && _openCount < Math.Min(_open.Length, (long)_poolSize - 1))
            {
                _open[(_openBottom + _openCount) % _open.Length] = (connection, now);
                _openCount++;
                _sweep ??= Timers.Start(SWEEP, this, KEEP_IDLE_MS + 1, 0);
            }
            else
            {
                close = connection;
            }
        }

        if (close != null)
        {
            await CloseAsync(close).ConfigureAwait(false);
        }

        while (TakeIdle(now) is { } idle)
        {
            await CloseAsync(idle).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Closes every connection kept open and those lent now when they come back: the pool is being cleared (its sessions
    /// may be dead), and a kept connection holds its session outside the pool.
    /// </summary>
    public async ValueTask ClearKeptAsync()
    {
        while (true)
        {
            MySqlConnection? kept = null;
            lock (_connections)
            {
                _generation++;
                if (_openCount > 0)
                {
                    kept = TakeOldest();
                }
                else
                {
                    // Nothing kept is left to sweep.
                    _sweep?.Dispose();
                    _sweep = null;
                }
            }

            if (kept == null)
            {
                return;
            }

            await CloseAsync(kept).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Closes the kept connections that lay unused past the keep time, then arms the sweep again for the oldest left,
    /// if any. Its failures are its closes', which <see cref="CloseAsync"/> handles.
    /// </summary>
    private async Task SweepAsync()
    {
        long now = Timers.ElapsedMilliseconds;
        while (TakeIdle(now) is { } idle)
        {
            await CloseAsync(idle).ConfigureAwait(false);
        }

        lock (_connections)
        {
            _sweep?.Dispose();
            _sweep = null;
            if (_openCount > 0)
            {
                // A connection kept meanwhile found this sweep armed and armed none.
                long due = KEEP_IDLE_MS + 1 - (Timers.ElapsedMilliseconds - _open[_openBottom].KeptAt);
                _sweep = Timers.Start(SWEEP, this, Math.Max(1, due), 0);
            }
        }
    }

    // The oldest kept connection when it lay unused too long.
    private MySqlConnection? TakeIdle(long now)
    {
        lock (_connections)
        {
            if (_openCount == 0 || now - _open[_openBottom].KeptAt <= KEEP_IDLE_MS)
            {
                return null;
            }

            return TakeOldest();
        }
    }

    // Under _connections, with one kept: the oldest out of the ring.
    private MySqlConnection TakeOldest()
    {
        MySqlConnection oldest = _open[_openBottom].Connection;
        _open[_openBottom] = default;
        _openBottom = (_openBottom + 1) % _open.Length;
        _openCount--;
        return oldest;
    }

    /// <summary>Closes a connection (its session goes back to the pool) and keeps the object for the next.</summary>
    private async ValueTask CloseAsync(MySqlConnection connection)
    {
        try
        {
            await connection.CloseAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A session that cannot even be closed is not lent again; the object goes with it.
            await connection.DisposeAsync().ConfigureAwait(false);
            return;
        }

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
