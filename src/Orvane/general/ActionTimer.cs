using Quenk;

namespace Orvane.General;

/// <summary>Runs an action again and again on a pool thread, pausing between runs, until stopped.</summary>
public sealed class ActionTimer
{
    private readonly int _delayMS;
    private readonly Action? _action;
    private readonly object _sync = new();
    private CancellationTokenSource? _run;

    public ActionTimer(int delayMS, Action? action)
    {
        _delayMS = Math.Max(0, delayMS);
        _action = action;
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

    /// <summary>Starts the loop when not yet running; a second Start does nothing.</summary>
    public ActionTimer Start()
    {
        lock (_sync)
        {
            if (_run != null)
            {
                return this;
            }

            _run = new CancellationTokenSource();
            CancellationToken token = _run.Token;
            System.Threading.Tasks.Task.Run(() => LoopAsync(token));
        }

        return this;
    }

    /// <summary>Ends the loop at its next check; the action is not interrupted mid-run.</summary>
    public ActionTimer Stop()
    {
        lock (_sync)
        {
            if (_run == null)
            {
                return this;
            }

            _run.Cancel();
            _run.Dispose();
            _run = null;
        }

        return this;
    }

    private async System.Threading.Tasks.Task LoopAsync(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            try
            {
                _action?.Invoke();
            }
            catch (Exception ex)
            {
                Log.Error(ex);
            }

            try
            {
                await System.Threading.Tasks.Task.Delay(_delayMS, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
