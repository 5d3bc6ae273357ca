using Orvane.General.MetaGame;

namespace Orvane.Server;

/// <summary>
/// A player's balances. Changes apply in memory at once and are then stored; callbacks run when the store
/// has answered. Withdraw and Refill of a money type the wallet does not hold throw
/// "Wallet does not contain {0} money type.".
/// </summary>
public interface IWallet
{
    /// <summary>Reloads every balance from storage, then calls <paramref name="onComplete"/>.</summary>
    void Refresh(Action? onComplete);

    /// <summary>Takes <paramref name="value"/> when the balance is large enough; otherwise calls <paramref name="onFail"/> at once.</summary>
    void Withdraw(MoneyType moneyType, int value, Action? onSucces, Action? onFail);

    /// <summary>Adds <paramref name="value"/> to the balance, whatever the reason.</summary>
    void Refill(MoneyType moneyType, int value, Action? onSucces, Action? onFail, Operation operation);

    /// <summary>The balance held in memory; 0 with a warning when there is none.</summary>
    long GetBalance(MoneyType moneyType);

    /// <summary>Whether the wallet holds a balance of that type.</summary>
    bool IsContainMoney(MoneyType moneyType);
}
