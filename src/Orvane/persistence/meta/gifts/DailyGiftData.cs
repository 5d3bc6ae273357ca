using Orvane.General.DB;

namespace Orvane.Server.ActorData;

/// <summary>A player's place in the daily gift calendar, and the guard that lets one opening run at a time.</summary>
public sealed class DailyGiftData
{
    private readonly object _sync = new();
    private PlayerDailyGiftParam? _param;
    private int _opening;

    public DailyGiftData()
    {
    }

    public DailyGiftData(PlayerDailyGiftParam? param)
    {
        _param = param;
    }

    /// <summary>The player's gift row as last loaded or advanced; null before login or when the player has none.</summary>
    public PlayerDailyGiftParam? Param
    {
        get
        {
            lock (_sync)
            {
                return _param;
            }
        }
    }

    /// <summary>No gift opened yet: no row, or day 0 of week 0.</summary>
    public bool IsFirstTime
    {
        get
        {
            PlayerDailyGiftParam? param = Param;
            return param == null || (param.Day == 0 && param.Week == 0);
        }
    }

    /// <summary>The day and week of the next gift (0, 0 without a row).</summary>
    public (int Day, int Week) Next
    {
        get
        {
            PlayerDailyGiftParam? param = Param;
            return param == null ? (0, 0) : (param.Day, param.Week);
        }
    }

    public void SetDailyGiftParam(PlayerDailyGiftParam? param)
    {
        lock (_sync)
        {
            _param = param;
        }
    }

    /// <summary>Claims the right to open; false while another opening of this player runs.</summary>
    internal bool TryBeginOpening() => Interlocked.CompareExchange(ref _opening, 1, 0) == 0;

    internal void EndOpening() => Volatile.Write(ref _opening, 0);
}
