using Quenk.Network.TransmitProtocol;
using Quenk.Tests.Support;

namespace Quenk.Tests.Core;

public class AvgContainerTests
{
    [Fact]
    public void Below_fifty_samples_the_average_is_the_plain_mean()
    {
        var avg = new AvgContainer(50, 100);
        avg.AddSample(1234.7);
        Assert.Equal(1234.7, avg.AvgValue, 6);
        avg.AddSample(10);
        avg.AddSample(-4);
        Assert.Equal((1234.7 + 10 - 4) / 3, avg.AvgValue, 6);
    }

    [Fact]
    public void From_fifty_samples_the_outer_ones_are_ignored_but_kept()
    {
        var avg = new AvgContainer(50, 100);
        foreach (int v in Shuffled(60))
        {
            avg.AddSample(v);
        }

        Assert.Equal(60, avg.Count);
        Assert.Equal(Enumerable.Range(5, 50).Average(), avg.AvgValue, 6);
        Assert.Equal(Enumerable.Range(0, 60).Select(i => (double)i), avg.Samples);
    }

    [Fact]
    public void The_hundredth_sample_cuts_the_list_to_its_middle_fifty()
    {
        var avg = new AvgContainer(50, 100);
        foreach (int v in Shuffled(100))
        {
            avg.AddSample(v);
        }

        Assert.Equal(Enumerable.Range(25, 50).Select(i => (double)i), avg.Samples);
        Assert.Equal(Enumerable.Range(25, 50).Average(), avg.AvgValue, 6);
    }

    [Fact]
    public void An_odd_number_to_remove_takes_the_smallest_first()
    {
        var avg = new AvgContainer(2, 5);
        foreach (int v in new[] { 1, 2, 3, 4, 5 })
        {
            avg.AddSample(v);
        }

        // Three go: the smallest, the largest, the smallest.
        Assert.Equal(new[] { 3.0, 4.0 }, avg.Samples);
    }

    [Fact]
    public void Clear_keeps_the_average_until_the_next_sample()
    {
        var avg = new AvgContainer(50, 100);
        avg.AddSample(8);
        avg.Clear();
        Assert.Equal(8, avg.AvgValue);
        avg.AddSample(2);
        Assert.Equal(2, avg.AvgValue);
    }

    private static IEnumerable<int> Shuffled(int n)
    {
        var random = new System.Random(3);
        return Enumerable.Range(0, n).OrderBy(_ => random.Next()).ToArray();
    }
}

[Collection(nameof(GlobalClockCollection))]
public sealed class TimeInfoTests : IDisposable
{
    private readonly ManualClockScope _scope = new(1_000_000);

    private ManualClock Clock => _scope.Clock;

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void One_sample_moves_the_globalClock_by_its_whole_milliseconds()
    {
        Assert.Equal(TimeInfo.LocalTimestamp, TimeInfo.GlobalTimestamp);
        TimeInfo.SyncTime(1_000_000 + 1234, 0);
        Assert.Equal(1234, TimeInfo.GlobalTimestamp - TimeInfo.LocalTimestamp);

        TimeInfo.ResetTimeSync();
        Clock.Advance(10);
        TimeInfo.SyncTime(Clock.LocalTimestamp + 1000, 1);
        Assert.Equal(1001, TimeInfo.GlobalTimestamp - TimeInfo.LocalTimestamp);
    }

    [Fact]
    public void A_fractional_offset_is_cut_toward_zero()
    {
        TimeInfo.SyncTime(1_000_000 + 1234, 0);
        TimeInfo.SyncTime(1_000_000 + 1235, 0);
        Assert.Equal(1234.5, TimeInfo.TimeOffset);
        Assert.Equal(1234, TimeInfo.GlobalTimestamp - TimeInfo.LocalTimestamp);

        TimeInfo.ResetTimeSync();
        TimeInfo.SyncTime(1_000_000 - 3, 0);
        TimeInfo.SyncTime(1_000_000 - 4, 0);
        Assert.Equal(-3, TimeInfo.GlobalTimestamp - TimeInfo.LocalTimestamp);
    }

    [Fact]
    public void A_timestamp_carries_the_writers_local_clock()
    {
        Clock.Set(1_700_000_012_345);
        string hex = Hex.Of(new TimestampParam());
        Assert.Equal(1_700_000_012_345, BitConverter.ToInt64(Hex.Bytes(hex)));

        var read = new TimestampParam();
        read.Read(Hex.Reader(hex));
        Assert.Equal(1_700_000_012_345, read.Value);
    }

    [Theory]
    [InlineData(-3_600_000)]
    [InlineData(3_600_000)]
    public void Stepping_the_wall_clock_neither_stalls_nor_ends_a_wait(long stepMs)
    {
        var wait = new Quenk.Client.Timing.YieldWaitForMilliseconds(100);
        Clock.Set(Clock.LocalTimestamp + stepMs);
        Assert.False(wait.IsFinished);

        Clock.Advance(99);
        Assert.False(wait.IsFinished);
        Clock.Advance(1);
        Assert.True(wait.IsFinished);
    }

    [Fact]
    public void A_short_timestamp_is_rebuilt_within_the_receivers_ten_second_window()
    {
        Clock.Set(1_700_000_012_345);
        var sent = new ShortTimestampParam { Value = 1_700_000_011_111 };
        var received = new ShortTimestampParam();
        var writer = new BinaryCacheWriter(16);
        sent.Write(writer);
        received.Read(new BinaryCacheReader(writer.Data));
        Assert.Equal(1_700_000_011_111, received.Value);
    }
}

[CollectionDefinition(nameof(GlobalClockCollection), DisableParallelization = true)]
public class GlobalClockCollection
{
}
