using Quenk;

namespace Orvane.General;

/// <summary>
/// A load the server needs before it can serve something (a calendar, a reward queue): started once, and after
/// each failure logged and tried again after a pause, until it succeeds or is stopped. Its pauses come from a timer
/// source: the platform's timers by default, or a manual clock's.
/// </summary>
public sealed class RetriedLoad
{
    public const int RETRY_DELAY_MS = 5000;

    private readonly string _what;
    private readonly Action<Action, Action> _load;
    private readonly Action? _onLoaded;
    private readonly ITimerSource _timers;
    private readonly int _retryDelayMs;
    private readonly object _sync = new();
    private IDisposable? _pending;
    private int _nextAttempt;
    private bool _started;
    private bool _stopped;
    private volatile bool _loaded;

    /// <param name="what">Names the load in the log lines.</param>
    /// <param name="load">Runs one try: calls its first argument on success, its second on failure (each once).</param>
    /// <param name="onLoaded">Runs once, after the first successful try.</param>
    public RetriedLoad(string what, Action<Action, Action> load, Action? onLoaded = null, ITimerSource? timers = null, int retryDelayMs = RETRY_DELAY_MS)
    {
        _what = what;
        _load = load;
        _onLoaded = onLoaded;
        _timers = timers ?? TimerSource.Platform;
        _retryDelayMs = Math.Max(0, retryDelayMs);
    }

    public bool IsLoaded => _loaded;

    /// <summary>Starts the first try; a second call does nothing.</summary>
    public void Start()
    {
        lock (_sync)
        {
            if (_started || _stopped)
            {
                return;
            }

            _started = true;
        }

        Try(1);
    }

    /// <summary>No try starts after this; one under way is not interrupted.</summary>
    public void Stop()
    {
        lock (_sync)
        {
            _stopped = true;
            _pending?.Dispose();
            _pending = null;
        }
    }

    private void Try(int attempt)
    {
        int answered = 0;
        try
        {
            _load(
                () =>
                {
                    if (Interlocked.Exchange(ref answered, 1) == 0)
                    {
                        Succeeded(attempt);
                    }
                },
                () =>
                {
                    if (Interlocked.Exchange(ref answered, 1) == 0)
                    {
                        Failed(attempt);
                    }
                });
        }
        catch (Exception ex)
        {
            Log.Error(ex, Log.Type.Default, false);
            if (Interlocked.Exchange(ref answered, 1) == 0)
            {
                Failed(attempt);
            }
        }
    }

    private void Succeeded(int attempt)
    {
        _loaded = true;
        if (attempt > 1)
        {
            Log.Warning(Log.Format("{0} loaded at try {1}.", _what, attempt));
        }

        _onLoaded?.Invoke();
    }

    private void Failed(int attempt)
    {
        lock (_sync)
        {
            if (_stopped)
            {
                return;
            }

            Log.Warning(Log.Format("{0} not loaded (try {1}); trying again in {2} ms.", _what, attempt, _retryDelayMs));
            _pending = _timers.Start(static s => ((RetriedLoad)s!).Retry(), this, _retryDelayMs, 0);
            _nextAttempt = attempt + 1;
        }
    }

    private void Retry()
    {
        int attempt;
        lock (_sync)
        {
            _pending?.Dispose();
            _pending = null;
            if (_stopped)
            {
                return;
            }

            attempt = _nextAttempt;
        }

        Try(attempt);
    }
}
