namespace Orvane.Gameplay;

/// <summary>
/// Bytes allocated by the thread that runs a world's ticks, charged to the part of the tick that made them: the
/// characters' and the world's own units, the bots' strategies, the physics engine's step apart from the contact
/// handlers it calls, those handlers, the work queued for after the step, and the snapshot (charged by whoever
/// builds and encodes it). A benchmark hangs one on a world; a world without one pays a null check per part.
/// </summary>
public sealed class TickAllocations
{
    public enum Part
    {
        Units,
        Bots,
        Step,
        Handlers,
        Queued,
        Snapshot,
    }

    public const int PARTS = 6;

    private const int MAX_DEPTH = 8;

    private readonly long[] _bytes = new long[PARTS];
    private readonly Part[] _outer = new Part[MAX_DEPTH];
    private int _depth;
    private Part _current;
    private long _mark;
    private bool _running;

    /// <summary>Ticks counted (each <see cref="Begin"/> after <see cref="Reset"/>).</summary>
    public long Ticks { get; private set; }

    /// <summary>Bytes charged to a part since the last <see cref="Reset"/>.</summary>
    public long this[Part part] => _bytes[(int)part];

    /// <summary>Bytes of every part but the engine's own step.</summary>
    public long Ours
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < PARTS; i++)
            {
                sum += i == (int)Part.Step ? 0 : _bytes[i];
            }

            return sum;
        }
    }

    /// <summary>Starts charging a tick to <paramref name="part"/>.</summary>
    public void Begin(Part part)
    {
        _running = true;
        _depth = 0;
        _current = part;
        Ticks++;
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>From now on the tick's bytes go to <paramref name="part"/>.</summary>
    public void Switch(Part part)
    {
        Charge();
        _current = part;
    }

    /// <summary>Charges <paramref name="part"/> until the matching <see cref="Leave"/>, then the part it interrupted again.</summary>
    public void Enter(Part part)
    {
        if (!_running || _depth == MAX_DEPTH)
        {
            return;
        }

        Charge();
        _outer[_depth++] = _current;
        _current = part;
    }

    public void Leave()
    {
        if (!_running || _depth == 0)
        {
            return;
        }

        Charge();
        _current = _outer[--_depth];
    }

    /// <summary>Ends the tick: bytes allocated after it are charged to nobody.</summary>
    public void End()
    {
        Charge();
        _running = false;
    }

    /// <summary>Forgets what was counted.</summary>
    public void Reset()
    {
        Array.Clear(_bytes);
        Ticks = 0;
        _running = false;
    }

    private void Charge()
    {
        if (!_running)
        {
            return;
        }

        long now = GC.GetAllocatedBytesForCurrentThread();
        _bytes[(int)_current] += now - _mark;
        _mark = now;
    }
}
