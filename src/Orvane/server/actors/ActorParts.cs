using Orvane.General.MetaGame;

namespace Orvane.Server;

/// <summary>How a new actor gets the parts that live in the persistence layer: its wallet and its quest tracker.</summary>
public static class ActorParts
{
    public static Func<Actor, IWallet> CreateWallet { get; set; } = static _ => new UnloadedWallet();

    public static Func<Actor, ITracker<DailyQuestTypes>> CreateQuestTracker { get; set; } = static _ => new NoQuestTracker();

    private sealed class UnloadedWallet : IWallet
    {
        private readonly MoneyBalances _money = new();

        public void Refresh(Action? onComplete) => onComplete?.Invoke();

        public void Withdraw(MoneyType moneyType, int value, Action? onSucces, Action? onFail) => throw MoneyBalances.MissingMoneyType(moneyType);

        public void Refill(MoneyType moneyType, int value, Action? onSucces, Action? onFail, Operation operation) => throw MoneyBalances.MissingMoneyType(moneyType);

        public long GetBalance(MoneyType moneyType) => _money.TryGet(moneyType, out long balance) ? balance : 0;

        public bool IsContainMoney(MoneyType moneyType) => _money.IsContainMoney(moneyType);
    }

    private sealed class NoQuestTracker : ITracker<DailyQuestTypes>
    {
        public void Update(DailyQuestTypes type)
        {
        }

        public void Update(DailyQuestTypes type, int n)
        {
        }

        public void SaveState()
        {
        }
    }
}
