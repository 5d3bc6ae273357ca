namespace Quenk.Threading;

/// <summary>A timer handle of a timer source that can be given a new due time instead of being replaced.</summary>
internal interface IRearmableTimer
{
    /// <summary>Fires once more <paramref name="dueMs"/> from now; false when the handle cannot (disposed, or still waiting).</summary>
    bool Rearm(long dueMs);
}
