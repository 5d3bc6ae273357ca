namespace Quenk.Client.Timing;

/// <summary>Finished after the next tick of one type; <see cref="Reset"/> makes it wait again.</summary>
public abstract class YieldWaitForTick : IYieldInstruction
{
    private readonly TickType _tickType;

    protected YieldWaitForTick(TickType tickType)
    {
        _tickType = tickType;
    }

    public bool IsFinished { get; private set; }

    public void Tick(TickType tickType)
    {
        if (tickType == _tickType)
        {
            IsFinished = true;
        }
    }

    /// <summary>Makes the instruction wait for the next tick again.</summary>
    public void Reset() => IsFinished = false;
}

/// <summary>Finished after the next frame tick.</summary>
public sealed class YieldWaitForUpdate : YieldWaitForTick
{
    public YieldWaitForUpdate()
        : base(TickType.Frame)
    {
    }
}

/// <summary>Finished after the next fixed-step tick.</summary>
public sealed class YieldWaitForFixedUpdate : YieldWaitForTick
{
    public YieldWaitForFixedUpdate()
        : base(TickType.FixedStep)
    {
    }
}

/// <summary>Finished after the next after-frame tick.</summary>
public sealed class YieldWaitForEndOfFrame : YieldWaitForTick
{
    public YieldWaitForEndOfFrame()
        : base(TickType.AfterFrame)
    {
    }
}
