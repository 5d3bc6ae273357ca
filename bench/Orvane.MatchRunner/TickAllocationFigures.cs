using System.Globalization;
using Orvane.Gameplay;

namespace Orvane.MatchRunner;

/// <summary>
/// The bytes the round's ticks allocated, by the part of the tick that made them (<see cref="TickAllocations"/>),
/// summed over ticks and matches: the engine's own step apart from everything of ours, measured where it happens.
/// </summary>
public sealed class TickAllocationFigures
{
    private readonly long[] _bytes = new long[TickAllocations.PARTS];

    public long Ticks { get; private set; }

    /// <summary>Adds one measured tick.</summary>
    public void Add(TickAllocations tick)
    {
        for (int i = 0; i < TickAllocations.PARTS; i++)
        {
            _bytes[i] += tick[(TickAllocations.Part)i];
        }

        Ticks += tick.Ticks;
    }

    public void Add(TickAllocationFigures other)
    {
        for (int i = 0; i < TickAllocations.PARTS; i++)
        {
            _bytes[i] += other._bytes[i];
        }

        Ticks += other.Ticks;
    }

    public double PerTick(TickAllocations.Part part) => Ticks == 0 ? 0 : (double)_bytes[(int)part] / Ticks;

    /// <summary>Everything but the engine's own step, per tick.</summary>
    public double OursPerTick
    {
        get
        {
            long ours = 0;
            for (int i = 0; i < TickAllocations.PARTS; i++)
            {
                ours += i == (int)TickAllocations.Part.Step ? 0 : _bytes[i];
            }

            return Ticks == 0 ? 0 : (double)ours / Ticks;
        }
    }

    /// <summary>The parts per tick by name, for the JSON output.</summary>
    public Dictionary<string, double> ByPart()
    {
        var parts = new Dictionary<string, double>();
        for (int i = 0; i < TickAllocations.PARTS; i++)
        {
            parts[((TickAllocations.Part)i).ToString()] = Math.Round(PerTick((TickAllocations.Part)i), 1);
        }

        return parts;
    }

    public string Text() => string.Create(CultureInfo.InvariantCulture,
        $"allocated per tick by who made it: engine step {PerTick(TickAllocations.Part.Step):0} B; ours {OursPerTick:0.0} B "
        + $"(units {PerTick(TickAllocations.Part.Units):0.0}, bots {PerTick(TickAllocations.Part.Bots):0.0}, contact handlers {PerTick(TickAllocations.Part.Handlers):0.0}, "
        + $"queued work {PerTick(TickAllocations.Part.Queued):0.0}, snapshot {PerTick(TickAllocations.Part.Snapshot):0.0})");
}
