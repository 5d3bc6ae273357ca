namespace Orvane.General.MetaGame;

/// <summary>The stake of a match: what joining the room took and what a win pays, in soft money.</summary>
public sealed class Bet
{
    internal Bet(BetTypes type, int cost, int prize)
    {
        Type = type;
        Cost = cost;
        Prize = prize;
    }

    public BetTypes Type { get; }

    /// <summary>Withdrawn when the room is found; paid back on a draw.</summary>
    public int Cost { get; }

    /// <summary>Paid to a winner.</summary>
    public int Prize { get; }
}
