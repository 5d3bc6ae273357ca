namespace Quenk.Client.Timing;

/// <summary>
/// The registrations of one tick type. Additions count at once; removals are queued and applied at the
/// start of the next tick, so a registration removed during its own tick still runs in that tick.
/// </summary>
internal sealed class TimingList
{
    private readonly List<Timing> _timings = new();
    private readonly List<Timing> _toRemove = new();

    public int Count => _timings.Count;

    public void Add(Timing timing) => _timings.Add(timing);

    public void Remove(Timing timing) => _toRemove.Add(timing);

    public void Tick()
    {
        for (int i = 0; i < _toRemove.Count; i++)
        {
            int index = _timings.LastIndexOf(_toRemove[i]);
            if (index >= 0)
            {
                _timings.RemoveAt(index);
            }
        }

        _toRemove.Clear();

        // Registrations added by a handler of this tick start with the next one.
        int count = _timings.Count;
        for (int i = 0; i < count && i < _timings.Count; i++)
        {
            try
            {
                _timings[i].Invoke();
            }
            catch (Exception ex)
            {
                // One failing handler must not starve the others nor take the window loop down.
                Log.Error(ex);
            }
        }
    }
}
