using Quenk;

namespace Orvane.General;

/// <summary>
/// Runs an action again and again, pausing between the end of one run and the start of the next,
/// until stopped. Its calls come from a timer source: the platform's timers (a pool thread) by
/// default, or a manual clock's timers, which run it as that clock is advanced.
/// </summary>
public sealed class ActionTimer
{
    private readonly int _delayMS;
    private readonly Action? _action;
    private readonly ITimerSource _timers;
    private readonly object _sync = new();
    private Run? _run;

    public ActionTimer(int delayMS, Action? action, ITimerSource? timers = null)
    {
        _delayMS = Math.Max(0, delayMS);
        _action = action;
        _timers = timers ?? TimerSource.Platform;
    }

    /// <summary>True between Start and Stop.</summary>
    public bool IsActive
    {
        get
        {
            lock (_sync)
            {
                return _run != null;
            }
        }
    }

    /// <summary>Starts the loop when not yet running, with a first run at once; a second Start does nothing.</summary>
    public ActionTimer Start()
    {
        lock (_sync)
        {
            if (_run != null)
            {
                return this;
            }

            _run = new Run(this);
            _run.Next(0);
        }

        return this;
    }

    /// <summary>Ends the loop: no run starts after this; a run under way is not interrupted.</summary>
    public ActionTimer Stop()
    {
        lock (_sync)
        {
            _run?.Cancel();
            _run = null;
        }

        return this;
    }

    /// <summary>One Start-to-Stop stretch; a stale firing of an earlier stretch finds itself cancelled.</summary>
    private sealed class Run
    {
        private readonly ActionTimer _owner;
        private IDisposable? _pending;
        private bool _cancelled;

        public Run(ActionTimer owner)
        {
            _owner = owner;
        }

        public void Next(long delayMs)
        {
            _pending = _owner._timers.Start(static s => ((Run)s!).Fire(), this, delayMs, 0);
        }

        public void Cancel()
        {
            _cancelled = true;
            _pending?.Dispose();
        }

        private void Fire()
        {
            lock (_owner._sync)
            {
                _pending?.Dispose();
                if (_cancelled)
                {
                    return;
                }
            }

            if (_owner._action != null)
            {
                Guard.Run(_owner._action, "ActionTimer", Log.Type.Default);
            }

            lock (_owner._sync)
            {
                if (!_cancelled)
                {
                    Next(_owner._delayMS);
                }
            }
        }
    }
}
