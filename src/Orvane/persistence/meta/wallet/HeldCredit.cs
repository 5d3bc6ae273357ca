namespace Orvane.Server;

/// <summary>A credit of one wallet waiting to be made again, with the timer that will make it.</summary>
internal sealed class HeldCredit
{
    public HeldCredit(Wallet wallet, WalletJob job)
    {
        Wallet = wallet;
        Job = job;
    }

    public Wallet Wallet { get; }

    /// <summary>The write that stored nothing; made again as it was.</summary>
    public WalletJob Job { get; }

    /// <summary>Set under the wallet's queue lock once the timer is started.</summary>
    public IDisposable? Timer { get; set; }

    /// <summary>Set under the register's lock once the credit, written at the stop, landed or was given up.</summary>
    public bool Settled { get; set; }
}
