namespace Orvane.General.DB;

/// <summary>One PlayerDailyGift row: when the player last opened a gift and which gift is next.</summary>
public sealed class PlayerDailyGiftParam
{
    public long Id { get; set; }

    public string SocialId { get; set; } = string.Empty;

    public DateTime LastRecievedDate { get; set; }

    public int RecieveCount { get; set; }

    /// <summary>Day of the next gift, 0..6.</summary>
    public int Day { get; set; }

    /// <summary>Week of the next gift: 0 the first week, 1 afterwards.</summary>
    public int Week { get; set; }
}
