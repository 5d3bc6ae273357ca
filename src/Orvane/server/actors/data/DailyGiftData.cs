using Orvane.General.DB;

namespace Orvane.Server.ActorData;

/// <summary>The player's daily-gift row, loaded at login.</summary>
public sealed class DailyGiftData
{
    private volatile PlayerDailyGiftParam? _param;

    public DailyGiftData()
    {
    }

    public DailyGiftData(PlayerDailyGiftParam? param)
    {
        _param = param;
    }

    public PlayerDailyGiftParam? Param => _param;

    /// <summary>No row yet, or a row still at day 0 of week 0.</summary>
    public bool IsFirstTime
    {
        get
        {
            PlayerDailyGiftParam? param = _param;
            return param == null || (param.Day == 0 && param.Week == 0);
        }
    }

    public void SetDailyGiftParam(PlayerDailyGiftParam? param) => _param = param;
}
