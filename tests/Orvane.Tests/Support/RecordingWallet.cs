/*
 * Keeps a player's balances in memory and writes refreshes, withdrawals and refills into a shared
 * record. Each of these finishes within the call: the balance changes first, then the line is
 * added, then the callback runs, so anything the callback records comes after it.
 */
using Orvane.General.MetaGame;
using Orvane.Server;
using Quenk;

namespace Orvane.Tests.Support;

/// <summary>A wallet over in-memory balances that records each change; stores always succeed at once.</summary>
public sealed class RecordingWallet : IWallet
{
    private readonly EventRecord _events;
    private readonly int _userId;
    private readonly MoneyBalances _balances = new();

    internal RecordingWallet(EventRecord events, int userId, long softBalance, long hardBalance)
    {
        _events = events;
        _userId = userId;
        _balances.TryEnter(MoneyType.Soft, softBalance);
        _balances.TryEnter(MoneyType.Hard, hardBalance);
    }

    /// <summary>The wallet as before login: no balance of any type.</summary>
    public RecordingWallet Empty()
    {
        _balances.Clear();
        return this;
    }

    public void Refresh(Action? onComplete)
    {
        _events.Add($"Refresh user={_userId}");
        onComplete?.Invoke();
    }

    public void Withdraw(MoneyType moneyType, int value, Action? onSucces, Action? onFail)
    {
        // A refusal settles nothing; it is recorded without a balance, and only onFail runs.
        if (!_balances.TryTake(moneyType, value, out long balance))
        {
            _events.Add($"Withdraw user={_userId} {moneyType} -{value} refused");
            onFail?.Invoke();
            return;
        }

        // Completes the take and gives the balance for the line: 140 less 40 is recorded as
        // balance=100.
        _balances.Settle(moneyType, -value, -value, out balance);
        _events.Add($"Withdraw user={_userId} {moneyType} -{value} balance={balance}");
        onSucces?.Invoke();
    }

    public void Refill(MoneyType moneyType, int value, Action? onSucces, Action? onFail, Operation operation)
    {
        // With no balance of this type an exception leaves the method here, ahead of the record;
        // onFail isn't called.
        _balances.Add(moneyType, value);
        _balances.Settle(moneyType, value, value, out long balance);
        _events.Add($"Refill user={_userId} {moneyType} +{value} {operation} balance={balance}");
        onSucces?.Invoke();
    }

    public long GetBalance(MoneyType moneyType)
    {
        if (_balances.TryGet(moneyType, out long balance))
        {
            return balance;
        }

        // A missing type reads as 0 with a log warning, and nothing goes into the record.
        Log.Warning(Log.Format("Player {0} not contain wallet for {1}!", _userId, moneyType));
        return 0;
    }

    public bool IsContainMoney(MoneyType moneyType) => _balances.IsContainMoney(moneyType);
}
