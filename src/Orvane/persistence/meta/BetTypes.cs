namespace Orvane.General.MetaGame;

/// <summary>Size of a bet within its league.</summary>
public enum BetTypes : byte
{
    Min = 0,
    Mid = 1,
    Max = 2,
}
