namespace Quenk.Client.Timing;

/// <summary>Base of a registration with the timing manager: one handler without arguments, called on its tick until stopped.</summary>
public abstract class Timing
{
    protected Timing(Action handler)
    {
        Handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    /// <summary>The handler called on each tick of this registration.</summary>
    public Action Handler { get; }

    /// <summary>Ends the registration; it is taken out at the start of its next tick.</summary>
    public virtual void Stop()
    {
    }

    /// <summary>Runs the registration once on its tick.</summary>
    internal virtual void Invoke() => Handler();
}
