namespace Orvane.Network.Lobby;

/// <summary>Kinds of round a player can queue for.</summary>
public enum GameRoundType : byte
{
    Undefined = 0,
    DeadMatchSmall = 1,
    DeadMatchMassive = 2,
}
