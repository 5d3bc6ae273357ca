using System.Collections;

namespace Quenk.Client.Timing;

/// <summary>
/// The client's frame timing: takes the frame, after-frame and fixed-step callbacks from its updates
/// provider and passes each to the registrations of that tick type and to the running routines.
/// </summary>
public sealed class TimingManager : BaseManager<TimingManager>
{
    private const string PROVIDER_NAME = "TimingManager";

    private readonly TimingList _frame = new();
    private readonly TimingList _fixed = new();
    private readonly TimingList _afterFrame = new();
    private readonly List<TimingRoutine> _routines = new();
    private readonly List<IEnumerator> _routinesToStop = new();

    public TimingManager()
    {
        Provider = UpdatesProvider.CreateNewProvider(PROVIDER_NAME);
        Provider.RegisterUpdate(OnFrame);
        Provider.RegisterLateUpdate(OnAfterFrame);
        Provider.RegisterFixedUpdate(OnFixedStep);
    }

    /// <summary>The provider this manager takes its callbacks from.</summary>
    public UpdatesProvider Provider { get; }

    /// <summary>Number of routines that have not been removed yet.</summary>
    public int ActiveRoutineCount => _routines.Count;

    public void AddFrameTiming(Timing timing) => _frame.Add(timing);

    public void RemoveFrameTiming(Timing timing) => _frame.Remove(timing);

    public void AddFixedTiming(Timing timing) => _fixed.Add(timing);

    public void RemoveFixedTiming(Timing timing) => _fixed.Remove(timing);

    public void AddAfterFrameTiming(Timing timing) => _afterFrame.Add(timing);

    public void RemoveAfterFrameTiming(Timing timing) => _afterFrame.Remove(timing);

    /// <summary>Starts running <paramref name="steps"/> from the next tick on.</summary>
    public TimingRoutine StartRoutine(IEnumerator steps)
    {
        var routine = new TimingRoutine(steps);
        _routines.Add(routine);
        return routine;
    }

    /// <summary>Stops the routine running <paramref name="steps"/> at the next tick; nothing for none or one not running.</summary>
    public void StopRoutine(IEnumerator? steps)
    {
        if (steps != null)
        {
            _routinesToStop.Add(steps);
        }
    }

    private void OnFrame() => Tick(TickType.Frame, _frame);

    private void OnAfterFrame() => Tick(TickType.AfterFrame, _afterFrame);

    private void OnFixedStep() => Tick(TickType.FixedStep, _fixed);

    private void Tick(TickType tickType, TimingList timings)
    {
        timings.Tick();
        StopRequestedRoutines();

        int i = 0;
        while (i < _routines.Count)
        {
            TimingRoutine routine = _routines[i];
            if (routine.IsCompleted)
            {
                int last = _routines.Count - 1;
                _routines[i] = _routines[last];
                _routines.RemoveAt(last);
                continue;
            }

            routine.Advance(tickType);
            i++;
        }
    }

    private void StopRequestedRoutines()
    {
        for (int s = 0; s < _routinesToStop.Count; s++)
        {
            IEnumerator steps = _routinesToStop[s];
            for (int i = 0; i < _routines.Count; i++)
            {
                if (ReferenceEquals(_routines[i].Steps, steps))
                {
                    _routines.RemoveAt(i);
                    break;
                }
            }
        }

        _routinesToStop.Clear();
    }
}
