namespace Orvane.General.MetaGame;

/// <summary>The two currencies of a wallet; balances are 64-bit.</summary>
public enum MoneyType : byte
{
    Hard = 0,
    Soft = 1,
}
