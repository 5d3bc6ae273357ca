using Quenk;

namespace Orvane.Server;

/// <summary>
/// The credits of one server's wallets that wait on their timers to be made again after the database could not be
/// reached. Nobody is told of such a credit's failure, so a stop that dropped them would leave the player short for
/// good: the stop writes them at once instead and waits for those writes. From the stop on, a credit that cannot be
/// stored is given up with one line naming the player, the money type and the sum, for an operator to pay by hand.
/// </summary>
public sealed class WaitingCredits
{
    private readonly object _sync = new();
    private readonly HashSet<HeldCredit> _waiting = new();
    private readonly List<HeldCredit> _writing = new();
    private bool _stopping;

    /// <summary>Credits waiting on their timers.</summary>
    public int Count
    {
        get
        {
            lock (_sync)
            {
                return _waiting.Count;
            }
        }
    }

    /// <summary>
    /// Writes every waiting credit at once and waits, up to <paramref name="timeout"/>, until each has landed or
    /// been given up; true when all have. A credit still being written then is logged as not known to be stored.
    /// </summary>
    public bool WriteAllNow(TimeSpan timeout)
    {
        List<HeldCredit> taken;
        lock (_sync)
        {
            _stopping = true;
            taken = new List<HeldCredit>(_waiting);
            _waiting.Clear();
            _writing.AddRange(taken);
        }

        foreach (HeldCredit credit in taken)
        {
            credit.Wallet.WriteHeldNow(credit);
        }

        List<HeldCredit> open;
        lock (_sync)
        {
            MonitorWait.Until(_sync, () => !_writing.Exists(c => !c.Settled), timeout);
            open = _writing.FindAll(c => !c.Settled);
        }

        foreach (HeldCredit credit in open)
        {
            credit.Wallet.LogCredit(credit.Job, "still being written when the stop ended; it may or may not be stored");
        }

        if (taken.Count > 0)
        {
            Log.Info(Log.Format("Credits waiting at the stop: {0}, written at once; {1} not known to be stored.", taken.Count, open.Count), Log.Type.Server);
        }

        return open.Count == 0;
    }

    /// <summary>Takes a credit to wait on its timer; false once the stop has begun, and the caller gives it up.</summary>
    internal bool TryHold(HeldCredit credit)
    {
        lock (_sync)
        {
            return !_stopping && _waiting.Add(credit);
        }
    }

    /// <summary>The timer's turn: true when the credit is still waiting (the stop did not take it first).</summary>
    internal bool TryRelease(HeldCredit credit)
    {
        lock (_sync)
        {
            return _waiting.Remove(credit);
        }
    }

    /// <summary>A credit written at the stop landed or was given up; true the first time only.</summary>
    internal bool Settle(HeldCredit credit)
    {
        lock (_sync)
        {
            if (credit.Settled)
            {
                return false;
            }

            credit.Settled = true;
            Monitor.PulseAll(_sync);
            return true;
        }
    }

    internal bool IsStopping
    {
        get
        {
            lock (_sync)
            {
                return _stopping;
            }
        }
    }
}
