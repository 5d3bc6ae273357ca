using Orvane.General.DB;
using Orvane.General.MetaGame;

namespace Orvane.Server;

/// <summary>
/// A read of a wallet's rows in a command of someone else's: it hands the rows (type, balance) to
/// <paramref name="loaded"/>, or calls <paramref name="failed"/> when they cannot be read.
/// </summary>
public delegate void WalletRead(Action<IReadOnlyList<(MoneyType Type, long Balance)>> loaded, Action failed);

/// <summary>One queued write of a wallet: its reserved changes, the statements that land with them, and who to tell.</summary>
internal sealed class WalletJob
{
    public WalletJob((MoneyType Type, long Reserved)[] changes, Func<IMetaTransaction, WalletCredits, Task<bool>>? work, Action? onSucces, Action? onFail)
    {
        Changes = changes;
        Work = work;
        OnSucces = onSucces;
        OnFail = onFail;
    }

    /// <summary>A reload of the balances from the database (no changes of its own).</summary>
    public WalletJob(Action? onLoaded, Action? onFailed)
    {
        Changes = Array.Empty<(MoneyType, long)>();
        IsLoad = true;
        OnSucces = onLoaded;
        OnFail = onFailed;
    }

    public (MoneyType Type, long Reserved)[] Changes { get; }

    public Func<IMetaTransaction, WalletCredits, Task<bool>>? Work { get; }

    public Action? OnSucces { get; }

    public Action? OnFail { get; }

    public bool IsLoad { get; }

    /// <summary>The reload's own read of the rows; null for the wallet's.</summary>
    public WalletRead? Read { get; init; }

    /// <summary>Times this change was made before (a credit made again after the database could not be reached).</summary>
    public int Attempts { get; init; }

    /// <summary>Jobs without statements of their own may share one transaction with their neighbours.</summary>
    public bool IsPlain => !IsLoad && Work == null;
}
