namespace Orvane.Network.Lobby;

/// <summary>What a character upgrade raises.</summary>
public enum CharacterUpgradeType : byte
{
    Grade = 0,
    Param_Speed = 1,
    Param_Acceleration = 2,
    Param_Cooldown = 3,
    Param_PunchForce = 4,
}
