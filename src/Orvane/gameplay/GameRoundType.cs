namespace Orvane.Gameplay;

/// <summary>Kinds of round a player can ask for.</summary>
public enum GameRoundType : byte
{
    Undefined = 0,
    DeadMatchSmall = 1,
    DeadMatchMassive = 2,
}
