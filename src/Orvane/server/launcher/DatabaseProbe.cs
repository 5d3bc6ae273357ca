using MySqlConnector;
using Orvane.General.DB;
using Quenk;

namespace Orvane.Server.Launcher;

/// <summary>
/// Says at start whether the server's database answers, in one line naming its host and port, and while it does
/// not, asks again every few seconds until it does (saying so once more then).
/// </summary>
public sealed class DatabaseProbe
{
    public const int RETRY_DELAY_MS = 5000;

    private readonly DatabaseSettings _settings;
    private readonly Func<string> _connectionString;
    private readonly Action? _onAnswered;
    private readonly ITimerSource _timers;
    private readonly object _sync = new();
    private IDisposable? _pending;
    private bool _stopped;
    private int _tries;

    /// <param name="onAnswered">Runs once, when the database first answers.</param>
    public DatabaseProbe(DatabaseSettings settings, Func<string> connectionString, Action? onAnswered = null, ITimerSource? timers = null)
    {
        _settings = settings;
        _connectionString = connectionString;
        _onAnswered = onAnswered;
        _timers = timers ?? TimerSource.Platform;
    }

    /// <summary>Set once the database has answered.</summary>
    public bool Answered { get; private set; }

    /// <summary>"host:port" of the database asked.</summary>
    public string Address => _settings.Host + ":" + _settings.Port;

    public void Start() => _ = AskAsync();

    public void Stop()
    {
        lock (_sync)
        {
            _stopped = true;
            _pending?.Dispose();
            _pending = null;
        }
    }

    private async System.Threading.Tasks.Task AskAsync()
    {
        int attempt = Interlocked.Increment(ref _tries);
        string? failure = null;
        try
        {
            await using var connection = new MySqlConnection(_connectionString());
            await connection.OpenAsync().ConfigureAwait(false);
            await using var command = new MySqlCommand("SELECT 1;", connection);
            await command.ExecuteScalarAsync().ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            failure = SQLHelper.SafeMessage(ex);
        }

        if (failure == null)
        {
            Answered = true;
            Log.Info($"Database {Address} answers{((attempt > 1 ? " (after " + (attempt - 1) + " failed tries)." : "."))}", Log.Type.Server);
            Guard.Run(() => _onAnswered?.Invoke(), nameof(DatabaseProbe));
            return;
        }

        lock (_sync)
        {
            if (_stopped)
            {
                return;
            }

            if (attempt == 1)
            {
                Log.Warning("Database " + Address + " does not answer (" + failure + "); asking again every " + (RETRY_DELAY_MS / 1000) + " s.", Log.Type.Server);
            }

            _pending = _timers.Start(static s => ((DatabaseProbe)s!).Start(), this, RETRY_DELAY_MS, 0);
        }
    }
}
