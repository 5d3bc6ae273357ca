using System.Collections;

namespace Quenk.Client.Timing;

/// <summary>
/// A step-wise procedure run by the timing manager: each tick it runs the next step unless it is paused
/// on the wait instruction its last step yielded. A step that yields anything else resumes on the next tick.
/// </summary>
public sealed class TimingRoutine
{
    internal TimingRoutine(IEnumerator steps)
    {
        Steps = steps;
    }

    /// <summary>The step sequence.</summary>
    public IEnumerator Steps { get; }

    /// <summary>The wait instruction the routine is paused on, or null.</summary>
    public IYieldInstruction? CurrentInstruction { get; private set; }

    /// <summary>True once the last step has run (or a step threw).</summary>
    public bool IsCompleted { get; private set; }

    internal void Advance(TickType tickType)
    {
        if (IsCompleted || Steps == null)
        {
            return;
        }

        if (CurrentInstruction != null)
        {
            CurrentInstruction.Tick(tickType);
            if (!CurrentInstruction.IsFinished)
            {
                return;
            }

            CurrentInstruction = null;
        }

        try
        {
            if (!Steps.MoveNext())
            {
                IsCompleted = true;
                return;
            }
        }
        catch (Exception ex)
        {
            // A broken routine ends; the others and the frame loop carry on.
            Log.Error(ex);
            IsCompleted = true;
            return;
        }

        CurrentInstruction = Steps.Current as IYieldInstruction;
    }
}
