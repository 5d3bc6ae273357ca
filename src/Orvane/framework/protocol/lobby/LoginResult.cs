namespace Orvane.Network.Lobby;

/// <summary>Outcomes of a login.</summary>
public enum LoginResult : byte
{
    Failed = 0,
    Succes = 1,
    InvalidSecretKey = 2,
}
