using Orvane.Gameplay.Contracts;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Server.ActorData;
using Orvane.Server.Context;
using Orvane.Server.Database;
using Quenk.Server;

namespace Orvane.Server;

/// <summary>
/// A player's server-side state for as long as the connection lives, attached to the peer as its data.
/// The peer disposes it when the connection is gone; the actor then leaves the storage and its session ends.
/// </summary>
public sealed class Actor : IActor, IPeerData
{
    private int _disposed;
    private bool _sessionEnded;
    private int _registering;
    private int _loggingIn;
    private bool _sessionLoaded;

    public Actor()
    {
        GeneralData = new GeneralData(this);
        MatchMakerData = new MatchMakerData(this);
        CharactersData = new CharactersData(this);
        UserIdentityEx = new UserIdentityExtension();
        Func<string?> userName = UserName;
        Wallet = ActorParts.CreateWallet(this, userName);
        DailyGiftData = new DailyGiftData();
        DailyQuestData = new DailyQuestData(DatabaseId);
        DailyQuestTracker = ActorParts.CreateQuestTracker(this, userName);
    }

    /// <summary>Raised once when the actor is disposed (its peer is gone).</summary>
    public event Action<Actor>? Disposed;

    /// <summary>The player's peer, set at authorization.</summary>
    public IClientPeer? Peer { get; set; }

    public UserIdentityExtension UserIdentityEx { get; }

    /// <summary>Set at authorization.</summary>
    public UserIdentity UserIdentity { get; set; } = new();

    public GeneralData GeneralData { get; }

    public MatchMakerData MatchMakerData { get; }

    public CharactersData CharactersData { get; }

    public Wallet Wallet { get; }

    public DailyGiftData DailyGiftData { get; }

    public DailyQuestData DailyQuestData { get; }

    public ITracker<DailyQuestTypes> DailyQuestTracker { get; }

    public bool IsDisposed => Volatile.Read(ref _disposed) != 0;

    /// <summary>Set when the same account logged in on another connection; this actor serves nothing more.</summary>
    public bool SessionEnded
    {
        get => Volatile.Read(ref _sessionEnded);
        set => Volatile.Write(ref _sessionEnded, value);
    }

    IUserIdentity IActor.UserIdentity => UserIdentity;

    IMatchMakerData IActor.MatchMakerData => MatchMakerData;

    ICharactersData IActor.CharactersData => CharactersData;

    IWallet IActor.Wallet => Wallet;

    /// <summary>True when no registration of this actor runs; from then on until <see cref="EndRegistration"/> a new one is refused.</summary>
    public bool TryBeginRegistration() => Interlocked.CompareExchange(ref _registering, 1, 0) == 0;

    public void EndRegistration() => Volatile.Write(ref _registering, 0);

    /// <summary>True when no login of this actor runs; a login repeated meanwhile is answered by the one under way.</summary>
    public bool TryBeginLogin() => Interlocked.CompareExchange(ref _loggingIn, 1, 0) == 0;

    public void EndLogin() => Volatile.Write(ref _loggingIn, 0);

    /// <summary>
    /// Set once a login loaded the session (wallet, records, the session counted) and was answered. Until then a
    /// repeated login loads it again: the one before failed on its way.
    /// </summary>
    public bool SessionLoaded
    {
        get => Volatile.Read(ref _sessionLoaded);
        set => Volatile.Write(ref _sessionLoaded, value);
    }

    /// <summary>The stored form of the key the actor logged in with; null before login.</summary>
    public string? AccountKeyHash { get; set; }

    /// <summary>Tells the player's client a balance the wallet stored.</summary>
    internal void OnBalanceStored(MoneyType moneyType, long balance) => LobbyContext.SendUpdateBalance(this, moneyType, balance);

    private string? UserName() => UserIdentity.UserName;

    private long DatabaseId() => UserIdentityEx.DBId;

    /// <summary>Detaches the win streak from the database and removes the actor from the storage.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        MatchMakerData.WinStreak.OnScoreIncreased = null;
        MatchMakerData.WinStreak.OnScoreResetToSavedValue = null;
        ActorStorage.Instance.DestroyActor(this);
        Disposed?.Invoke(this);
    }
}
