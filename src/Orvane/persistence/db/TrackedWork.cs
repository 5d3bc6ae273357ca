using Quenk;

namespace Orvane.General.DB;

/// <summary>
/// One statement or transaction admitted by <see cref="SQLHelper"/>: the work, its refusal and its place among the
/// statements under way in one object, queued on the platform pool as it is. A statement used to cost a task, a
/// closure, a delegate per callback and one asynchronous frame per level; the levels below now come from pools of
/// their own (each is awaited once), and the work drives its tries itself, so what is left per statement is this
/// object, one continuation and what its caller hands in.
/// The work runs in the execution context of whoever asked for it, as a task started there would: the owner of a
/// peer's request follows its statements into their callbacks and the statements those start.
/// </summary>
internal abstract class TrackedWork : IThreadPoolWorkItem
{
    private SQLHelper? _helper;
    private ExecutionContext? _context;

    /// <summary>The name a refusal's line gives.</summary>
    internal abstract string Name { get; }

    /// <summary>
    /// Starts the work and its callbacks; it calls <see cref="End"/> exactly once when it is over, and whatever fails in
    /// it is reported in it and never thrown.
    /// </summary>
    protected abstract void Run();

    /// <summary>Tells the caller that the work was refused and never ran (on a pool thread).</summary>
    internal abstract void Refused();

    /// <summary>Binds the work to its helper and to the flow of the caller; called once, on the caller's thread.</summary>
    internal void Enter(SQLHelper helper)
    {
        _helper = helper;
        _context = ExecutionContext.Capture();
    }

    void IThreadPoolWorkItem.Execute() => InContext(static work => ((TrackedWork)work!).Start());

    /// <summary>Runs <paramref name="step"/> (handed this work) in the caller's execution context.</summary>
    protected void InContext(ContextCallback step)
    {
        if (_context == null)
        {
            step(this);
        }
        else
        {
            ExecutionContext.Run(_context, step, this);
        }
    }

    private void Start()
    {
        try
        {
            Run();
        }
        catch (Exception ex)
        {
            // Run reports its own failures; one that escapes it ends the work here.
            Log.Error(ex);
            End();
        }
    }

    /// <summary>The work is over: its running slot goes on, and it leaves the statements under way.</summary>
    protected void End() => _helper!.Ended();
}
