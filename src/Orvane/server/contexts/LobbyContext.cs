using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Network.Lobby;
using Quenk;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>
/// Where authorized players wait between matches: registration and login are served here. The lobby's
/// other handlers (rooms, grades, daily gifts, quests, tournament) join it as components of their own.
/// </summary>
public sealed class LobbyContext : BaseContext
{
    private readonly TimeSyncComponent _timeSyncComponent;
    private readonly LoginComponent _loginComponent;
    private readonly RegistrationComponent _registrationComponent;
    private readonly RoomRequestsComponent _roomRequestsComponent;
    private readonly LobbyRequestsComponent _lobbyRequestsComponent;
    private readonly DailyGiftComponent _dailyGiftComponent;
    private readonly DailyQuestComponent _dailyQuestComponent;
    private readonly DailyTournamentComponent _dailyTournamentComponent;
    private bool _isClosing;

    public LobbyContext(ContextStorage contextStorage)
        : this(contextStorage, new AccountSessions())
    {
    }

    public LobbyContext(ContextStorage contextStorage, AccountSessions sessions)
        : base(contextStorage, true)
    {
        Sessions = sessions;
        Sessions.Scheduler ??= (action, delayMs) => Schedule(action, delayMs);
        _timeSyncComponent = new TimeSyncComponent();
        _loginComponent = new LoginComponent(this);
        _registrationComponent = new RegistrationComponent(this);
        _roomRequestsComponent = new RoomRequestsComponent(() => Matchmaker);
        _lobbyRequestsComponent = new LobbyRequestsComponent();
        _dailyGiftComponent = new DailyGiftComponent();
        _dailyQuestComponent = new DailyQuestComponent(this);
        _dailyTournamentComponent = new DailyTournamentComponent(this);
    }

    /// <summary>Queues this lobby's players for rooms and holds the running rooms.</summary>
    public Matchmaking.Matchmaker Matchmaker { get; set; } = new();

    /// <summary>Set while the server stops: no new login or registration is started.</summary>
    public bool IsClosing
    {
        get => Volatile.Read(ref _isClosing);
        set => Volatile.Write(ref _isClosing, value);
    }

    /// <summary>Logins and registrations under way; a stopping server lets them finish.</summary>
    public PendingWork Pending { get; } = new();

    /// <summary>The credits of this lobby's players waiting to be made again; a stopping server writes them at once.</summary>
    public WaitingCredits Credits { get; } = new();

    /// <summary>Issues the day's quests to players who have none; its periodic checks are started by the lobby's quest component.</summary>
    public DailyQuestManager? DailyQuests { get; set; } = new(ActorParts.MetaDatabase);

    /// <summary>Checks a logged-in player for unpaid quest rewards; set by the lobby's notifications.</summary>
    public Action<Actor>? QuestNotificationCheck { get; set; }

    /// <summary>Runs once a login has loaded the player's wallet (rewards waiting at login are paid then).</summary>
    public event Action<Actor>? OnLoginWalletLoaded;

    /// <summary>Which actor holds each logged-in account.</summary>
    public AccountSessions Sessions { get; }

    public LoginComponent LoginComponent => _loginComponent;

    public RegistrationComponent RegistrationComponent => _registrationComponent;

    /// <summary>
    /// Once the lobby serves from a database: the gift calendar and the tournament reward queue are loaded (again
    /// after each failure) and the quest and tournament day checks start, so the first requests after a start find them.
    /// </summary>
    public void StartDaily(ITimerSource? timers = null)
    {
        _dailyGiftComponent.StartLoading(timers);
        _dailyTournamentComponent.StartLoading(timers);
        DailyQuests?.Start();
    }

    /// <summary>Called by the login once the wallet of <paramref name="actor"/> is loaded.</summary>
    public void WalletLoaded(Actor actor) => OnLoginWalletLoaded?.Invoke(actor);

    /// <summary>Tells the actor's client its balance of that money type as stored (through the wallet, which tells one at a time).</summary>
    public static void SendUpdateBalance(Actor actor, MoneyType moneyType) => actor.Wallet.TellBalance(moneyType);

    /// <summary>Sends the actor's client a stored balance; the wallet calls it after each stored change and each load.</summary>
    public static void SendUpdateBalance(Actor actor, MoneyType moneyType, long balance)
    {
        IClientPeer? peer = actor.Peer;
        if (peer == null || peer.Destroying)
        {
            return;
        }

        PlayerAskBalanceCallbackEvent answer = LobbyEvents.OfThisThread.Balance;
        answer.Balance.Value = balance;
        answer.MoneyType.Value = (byte)moneyType;
        peer.Send(answer);
    }
}
