/*
 * Sorts the players' timings in milliseconds into one histogram per figure, which driver threads
 * fill together and worker result lines carry out by name.
 */
using Orvane.Tests.Players;

namespace Orvane.RoomLoadTest;

/// <summary>What the simulated players of one process measure, merged over processes at the end.</summary>
internal sealed class LoadFigures : IPlayerFigures
{
    public Histogram ConnectMs { get; } = new(1, 60_000);

    public Histogram LoginMs { get; } = new(1, 60_000);

    public Histogram GiftMs { get; } = new(1, 60_000);

    public Histogram FindRoomMs { get; } = new(1, 60_000);

    /// <summary>
    /// Buckets of 0.1 ms up to 2 s: 33.25 ms counts in bucket 332, and a longer gap than 2 s in the
    /// last.
    /// </summary>
    public Histogram SnapshotIntervalMs { get; } = new(0.1, 2_000);

    public IEnumerable<(string Name, Histogram Histogram)> All => new[]
    {
        ("connect", ConnectMs), ("login", LoginMs), ("gift", GiftMs), ("find", FindRoomMs), ("snapshot", SnapshotIntervalMs),
    };

    /// <summary>
    /// Finds the live histogram by its name in All; an unknown name throws
    /// InvalidOperationException.
    /// </summary>
    public Histogram this[string name] => All.First(h => h.Name == name).Histogram;

    /// <summary>
    /// Any figure without its own arm counts as a snapshot interval.
    /// </summary>
    public void Add(PlayerFigure figure, double ms) => (figure switch
    {
        PlayerFigure.Connect => ConnectMs,
        PlayerFigure.Login => LoginMs,
        PlayerFigure.Gift => GiftMs,
        PlayerFigure.FindRoom => FindRoomMs,
        _ => SnapshotIntervalMs,
    }).Add(ms);
}
