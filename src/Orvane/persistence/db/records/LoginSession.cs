using Orvane.General.MetaGame;

namespace Orvane.General.DB;

/// <summary>What a login loads of a found player, read by one command (<see cref="Queries.LoadSession"/>).</summary>
public sealed class LoginSession
{
    /// <summary>Balances a wallet holds: one row per money type.</summary>
    internal const int WALLET_ROWS = 2;

    /// <summary>
    /// Characters a player holds (a row per character of the game, which ships eight): the dictionary is made
    /// at that size once instead of grown on the way.
    /// </summary>
    internal const int GRADE_ROWS = 8;

    /// <summary>The wallet's balances in row order, read as a wallet's reload reads them.</summary>
    public List<(MoneyType Type, long Balance)> Wallet { get; } = new(WALLET_ROWS);

    /// <summary>The gift row; null when the player has none.</summary>
    public PlayerDailyGiftParam? Gift { get; set; }

    /// <summary>The tournament row's score (the login's win streak); null when the player has none.</summary>
    public int? TournamentScore { get; set; }

    /// <summary>The characters by id, as <see cref="SQLQueriesFacade.SelectCharacterGradeData"/> reads them.</summary>
    public Dictionary<byte, CharacterUpgradableParams> Grades { get; } = new(GRADE_ROWS);

    /// <summary>The stored quests in row order (kinds the pool lacks skipped).</summary>
    public List<DailyQuestInfo> Quests { get; } = new();

    /// <summary>The unpaid quest rewards summed (64-bit).</summary>
    public long UnpaidQuestReward { get; set; }

    /// <summary>The database server's clock (this server's, should no row come back).</summary>
    public DateTime Now { get; set; }
}
