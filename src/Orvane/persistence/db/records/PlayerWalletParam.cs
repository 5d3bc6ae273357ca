using Orvane.General.MetaGame;

namespace Orvane.General.DB;

/// <summary>One PLAYERS_WALLET row: a player's balance of one money type.</summary>
public sealed class PlayerWalletParam
{
    public long Id { get; set; }

    public MoneyType MoneyType { get; set; }

    public long Value { get; set; }
}
