using Quenk;

namespace Orvane.Gameplay.PostUpdate;

/// <summary>The process's global clock (<see cref="TimeInfo.GlobalTimestamp"/>) as a clock a world can be given.</summary>
public sealed class GlobalTimeClock : IClock
{
    public static readonly GlobalTimeClock Instance = new();

    private GlobalTimeClock()
    {
    }

    public long LocalTimestamp => TimeInfo.GlobalTimestamp;

    public long ElapsedMilliseconds => TimeInfo.ElapsedMilliseconds;
}
