/*
 * Advances components' coroutine-style steps, with one pass of Run per frame. Start appends to a
 * shared list, Stop and StopAll only flag entries, and Run alone removes them, after its walk. A
 * running step can therefore start or stop routines without shifting the indexes being walked.
 */
using System.Collections;
using Quenk.Client.Timing;

namespace Quenk.Engine;

/// <summary>
/// Routines of components: each frame a routine runs its next step, unless it waits on the framework's wait
/// instruction its last step yielded. A routine ends with its last step, a throw, or its component.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();

    /// <summary>
    /// Stopped routines still count until Run next reaches its final sweep.
    /// </summary>
    public int Count => _routines.Count;

    public IEnumerator Start(Component owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        _routines.Add(new Routine(owner, steps));
        return steps;
    }

    public void Stop(IEnumerator steps)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (ReferenceEquals(_routines[i].Steps, steps))
            {
                _routines[i].Done = true;
            }
        }
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (ReferenceEquals(_routines[i].Owner, owner))
            {
                _routines[i].Done = true;
            }
        }
    }

    public void Run()
    {
        // Taken before the walk, so a routine started by a step waits for the next pass: with 3
        // entries, one added at index 3 is not reached.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine routine = _routines[i];
            if (routine.Done)
            {
                continue;
            }

            if (routine.Wait != null)
            {
                routine.Wait.Tick(TickType.Frame);
                if (!routine.Wait.IsFinished)
                {
                    continue;
                }

                // No continue here: the next step runs in the same frame the wait finishes.
                routine.Wait = null;
            }

            try
            {
                if (!routine.Steps.MoveNext())
                {
                    routine.Done = true;
                    continue;
                }
            }
            catch (Exception ex)
            {
                Log.Error(ex);
                routine.Done = true;
                continue;
            }

            // Any other yielded value, null included, leaves no wait, so the routine steps again
            // next pass; a plain nested IEnumerator is not run.
            routine.Wait = routine.Steps.Current as IYieldInstruction;
        }

        _routines.RemoveAll(static r => r.Done);
    }

    private sealed class Routine
    {
        public Routine(Component owner, IEnumerator steps)
        {
            Owner = owner;
            Steps = steps;
        }

        public Component Owner { get; }

        public IEnumerator Steps { get; }

        public IYieldInstruction? Wait;

        public bool Done;
    }
}
