using Orvane.General.MetaGame;

namespace Orvane.General.DB;

/// <summary>One DAILY_GIFT_INFO row: a gift of the calendar.</summary>
public sealed class DailyGiftInfoParam
{
    public int Day { get; set; }

    public int Week { get; set; }

    public GiftTypes GiftType { get; set; }

    /// <summary>An amount, or a character id for <see cref="GiftTypes.Character"/>.</summary>
    public int Value { get; set; }

    public bool IsRepeatable { get; set; }
}
