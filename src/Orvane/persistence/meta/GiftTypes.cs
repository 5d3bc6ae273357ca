namespace Orvane.General.MetaGame;

/// <summary>Kinds of daily gift.</summary>
public enum GiftTypes : byte
{
    HardMoney = 0,
    SoftMoney = 1,
    Character = 2,
    Other = 3,
    SoftAndHardMoneyCombo = 4,
}
