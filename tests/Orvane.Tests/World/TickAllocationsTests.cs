/*
 * Checks the TickAllocations meter by allocating arrays of known size between its calls and
 * reading what each part was charged.
 */
using Orvane.Gameplay;

namespace Orvane.Tests.World;

public sealed class TickAllocationsTests
{
    /// <summary>
    /// Storing each array in a static field makes it escape the method, so the JIT cannot drop the
    /// allocation.
    /// </summary>
    private static object? _kept;

    [Fact]
    public void Each_part_is_charged_what_was_allocated_while_it_ran_and_an_inner_part_gives_back_to_the_outer_one()
    {
        var meter = new TickAllocations();
        meter.Begin(TickAllocations.Part.Units);
        _kept = new byte[1000];
        meter.Switch(TickAllocations.Part.Step);
        _kept = new byte[2000];
        meter.Enter(TickAllocations.Part.Handlers);
        _kept = new byte[300];
        meter.Leave();
        _kept = new byte[2000];
        meter.Switch(TickAllocations.Part.Snapshot);
        meter.End();
        // Allocated after End, so these 5000 bytes must show up in no part.
        _kept = new byte[5000];

        // An array of n bytes takes n plus its header (and padding): a little more, never less.
        Assert.InRange(meter[TickAllocations.Part.Units], 1000, 1100);
        // Two arrays of 2000 count here, one before Enter and one after Leave; the 300 bytes
        // between them belong to Handlers.
        Assert.InRange(meter[TickAllocations.Part.Step], 4000, 4200);
        Assert.InRange(meter[TickAllocations.Part.Handlers], 300, 400);
        Assert.Equal(0, meter[TickAllocations.Part.Snapshot]);
        // The Step part is left out of this sum: with these sizes Ours is a little over 1300, not
        // 5300.
        Assert.Equal(meter[TickAllocations.Part.Units] + meter[TickAllocations.Part.Handlers], meter.Ours);
        Assert.Equal(1, meter.Ticks);

        meter.Reset();
        Assert.Equal((0L, 0L), (meter.Ours, meter.Ticks));
    }
}
