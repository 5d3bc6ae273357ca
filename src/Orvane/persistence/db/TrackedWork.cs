using System.Runtime.CompilerServices;
using Quenk;

namespace Orvane.General.DB;

/// <summary>
/// One statement or transaction admitted by <see cref="SQLHelper"/>: the work, its refusal and its place among the
/// statements under way in one object, queued on the platform pool as it is. A statement used to cost a task, a
/// closure, a delegate per callback and one asynchronous frame per level; the levels below now come from pools of
/// their own (each is awaited once), so what is left per statement is this object and what its caller hands in.
/// The work runs in the execution context of whoever asked for it, as a task started there would: the owner of a
/// peer's request follows its statements into their callbacks and the statements those start.
/// </summary>
internal abstract class TrackedWork : IThreadPoolWorkItem
{
    private SQLHelper? _helper;
    private ExecutionContext? _context;
    private ValueTaskAwaiter _running;

    /// <summary>The name a refusal's line gives.</summary>
    internal abstract string Name { get; }

    /// <summary>The work and its callbacks; whatever fails in it is reported in it and never thrown.</summary>
    protected abstract ValueTask RunAsync();

    /// <summary>Tells the caller that the work was refused and never ran (on a pool thread).</summary>
    internal abstract void Refused();

    /// <summary>Binds the work to its helper and to the flow of the caller; called once, on the caller's thread.</summary>
    internal void Enter(SQLHelper helper)
    {
        _helper = helper;
        _context = ExecutionContext.Capture();
    }

    void IThreadPoolWorkItem.Execute()
    {
        if (_context == null)
        {
            Start();
        }
        else
        {
            ExecutionContext.Run(_context, static work => ((TrackedWork)work!).Start(), this);
        }
    }

    private void Start()
    {
        ValueTaskAwaiter awaiter;
        try
        {
            awaiter = AwaiterOf(RunAsync());
        }
        catch (Exception ex)
        {
            Log.Error(ex);
            End();
            return;
        }

        if (awaiter.IsCompleted)
        {
            Observe(awaiter);
            End();
            return;
        }

        _running = awaiter;
        awaiter.UnsafeOnCompleted(Completed);
    }

    private void Completed()
    {
        ValueTaskAwaiter awaiter = _running;
        _running = default;
        Observe(awaiter);
        End();
    }

    private static ValueTaskAwaiter AwaiterOf(ValueTask running) => running.GetAwaiter();

    // A pooled frame goes back to its pool when its result is taken, exactly once.
    private static void Observe(ValueTaskAwaiter awaiter)
    {
        try
        {
            awaiter.GetResult();
        }
        catch (Exception ex)
        {
            Log.Error(ex);
        }
    }

    private void End() => _helper!.Ended();
}
