/*
 * Pins down two sequence sources. UserIdCounter moves on at each read of its IdCounter property,
 * also when many threads read at once, and AiDifficultyCycle.Next repeats a pattern of three.
 */
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Contracts;

namespace Orvane.Tests.Contracts;

public class IdsAndCyclesTests
{
    [Fact]
    public void Ids_drawn_from_many_threads_never_repeat()
    {
        var counter = new UserIdCounter();
        var seen = new System.Collections.Concurrent.ConcurrentDictionary<int, byte>();

        // TryAdd answers false for a key already present, so a repeated id fails inside the loop.
        Parallel.For(0, 20000, _ => Assert.True(seen.TryAdd(counter.IdCounter, 0)));

        Assert.Equal(20000, seen.Count);
        // This read draws an id too: 20000 were taken from 1 upwards, so it gets 20001.
        Assert.Equal(20001, counter.IdCounter);
    }

    [Fact]
    public void Each_read_of_the_counter_is_the_next_id()
    {
        var counter = new UserIdCounter(41);

        Assert.Equal((42, 43), (counter.IdCounter, counter.IdCounter));
    }

    [Fact]
    public void Bot_difficulties_cycle_easy_hard_hard()
    {
        var cycle = new AiDifficultyCycle();

        AiDifficulty[] drawn = Enumerable.Range(0, 7).Select(_ => cycle.Next()).ToArray();

        Assert.Equal(
            new[] { AiDifficulty.Easy, AiDifficulty.Hard, AiDifficulty.Hard, AiDifficulty.Easy, AiDifficulty.Hard, AiDifficulty.Hard, AiDifficulty.Easy },
            drawn);
    }
}
