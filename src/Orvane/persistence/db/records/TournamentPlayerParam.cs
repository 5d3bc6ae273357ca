namespace Orvane.General.DB;

/// <summary>A player's Tournament row with the player's rank.</summary>
public sealed class TournamentPlayerParam
{
    public long Id { get; set; }

    public string SocialId { get; set; } = string.Empty;

    public int Score { get; set; }

    public int SavedScore { get; set; }

    public string SeasonInfo { get; set; } = string.Empty;

    /// <summary>Rank by score, 1 = best.</summary>
    public long Position { get; set; }
}
