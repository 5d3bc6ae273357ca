namespace Orvane.General.DB;

/// <summary>A player's daily-gift row.</summary>
public sealed class PlayerDailyGiftParam
{
    public long Id { get; set; }

    public string? SocialId { get; set; }

    public DateTime LastRecievedDate { get; set; }

    public int RecieveCount { get; set; }

    /// <summary>Day index of the next gift, 0..6.</summary>
    public int Day { get; set; }

    /// <summary>Week index of the next gift: 0 the first week, then 1.</summary>
    public int Week { get; set; }
}
