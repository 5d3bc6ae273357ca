namespace Orvane.Network.Lobby;

/// <summary>Outcomes of a character upgrade.</summary>
public enum CharacterUpgradeResult : byte
{
    Unexpected = 0,
    GradeUpgraded = 1,
    ParamUpgraded = 2,
    MaximumReached = 3,
    NoMoney = 4,
    ConditionsNotCompleted = 5,
}
