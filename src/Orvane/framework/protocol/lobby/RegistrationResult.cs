namespace Orvane.Network.Lobby;

/// <summary>Outcomes of a registration.</summary>
public enum RegistrationResult : byte
{
    Failed = 0,
    Succes = 1,
    InvalidNickname = 2,
    NicknameAlreadyExist = 3,
    SomethingWentWront = 4,
}
