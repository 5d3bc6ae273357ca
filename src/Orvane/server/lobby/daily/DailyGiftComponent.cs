using Orvane.General;
using Orvane.General.MetaGame;
using Quenk;
using Orvane.Network.Lobby;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>
/// The lobby's daily gift requests: the week's gifts, the gift's state, the time to the next one, opening it. The
/// manager is made with the lobby and its calendar loaded when the lobby starts serving from its database; a request
/// that needs the calendar before it is read waits for it, and is refused when a try to read it fails.
/// </summary>
public sealed class DailyGiftComponent : IContextComponent
{
    /// <summary>Requests kept waiting for the calendar at most; past that they are refused at once.</summary>
    public const int MAX_WAITING = 1024;

    private readonly Func<IDailyGiftManager> _makeManager;
    private readonly object _sync = new();
    private readonly List<(Action Serve, Action Refuse)> _waiting = new();
    private IDailyGiftManager? _manager;
    private RetriedLoad? _load;

    public DailyGiftComponent(Func<IDailyGiftManager>? makeManager = null)
    {
        _makeManager = makeManager ?? (static () => new DailyGiftManager(ActorParts.MetaDatabase, loadNow: false));
    }

    public IDailyGiftManager Manager
    {
        get
        {
            lock (_sync)
            {
                return _manager ??= _makeManager();
            }
        }
    }

    public void Init(IContext context) => _ = Manager;

    /// <summary>Reads the calendar, again after each failure, until it is read or the lobby stops.</summary>
    public void StartLoading(ITimerSource? timers = null)
    {
        lock (_sync)
        {
            if (_load != null)
            {
                return;
            }

            IDailyGiftManager manager = Manager;
            _load = new RetriedLoad(
                "The daily gift calendar",
                (loaded, failed) => manager.Load(loaded, () =>
                {
                    RefuseWaiting();
                    failed();
                }),
                ServeWaiting,
                timers);
        }

        _load.Start();
    }

    [OnStopContextHandler]
    private void OnLobbyStop()
    {
        _load?.Stop();
        RefuseWaiting();
    }

    // Runs now when the calendar is read; otherwise once it is, or refuses when it cannot be read.
    private void WhenLoaded(Action serve, Action refuse)
    {
        lock (_sync)
        {
            if (!Manager.IsLoaded)
            {
                if (_waiting.Count < MAX_WAITING && _load != null)
                {
                    _waiting.Add((serve, refuse));
                    return;
                }

                serve = refuse;
            }
        }

        serve();
    }

    private void ServeWaiting()
    {
        foreach ((Action serve, Action _) in TakeWaiting())
        {
            Guard.Run(serve, nameof(DailyGiftComponent), Log.Type.Default);
        }
    }

    private void RefuseWaiting()
    {
        foreach ((Action _, Action refuse) in TakeWaiting())
        {
            Guard.Run(refuse, nameof(DailyGiftComponent), Log.Type.Default);
        }
    }

    private List<(Action, Action)> TakeWaiting()
    {
        lock (_sync)
        {
            var taken = new List<(Action, Action)>(_waiting);
            _waiting.Clear();
            return taken;
        }
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.DailyGiftData)]
    public void OnDailyGiftData(DailyGiftDataRequest request, IClientPeer peer)
    {
        Actor? actor = LobbyRequestsComponent.LoggedIn(peer);
        if (actor?.DailyGiftData.Param is not { } gift)
        {
            return;
        }

        WhenLoaded(
            () =>
            {
                var answer = new DailyGiftDataEvent();
                foreach (Orvane.Gameplay.World.Transmit.DailyGiftInfoTransmitParam info in Manager.GetGiftInfosTransmit(gift.Week))
                {
                    answer.GiftInfos.Add(info);
                }

                peer.Send(answer);
            },
            static () => { });
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.DailyGiftStateCheck)]
    public void OnGiftCheck(OnPlayerGiftCheckRequest request, IClientPeer peer)
    {
        Actor? actor = LobbyRequestsComponent.LoggedIn(peer);
        if (actor == null)
        {
            return;
        }

        Manager.CheckGiftState(actor.DailyGiftData, actor.UserIdentityEx.DBId, peer.Send, null, null);
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.DailyGiftTimeCheck)]
    public void OnGiftTimeCheck(DailyGiftTimeCheckRequest request, IClientPeer peer)
    {
        Actor? actor = LobbyRequestsComponent.LoggedIn(peer);
        if (actor == null)
        {
            return;
        }

        Manager.TimeToOpenCheck(
            actor.DailyGiftData,
            actor.UserIdentityEx.DBId,
            seconds =>
            {
                var answer = new DailyGiftTimeCheckEvent();
                answer.SecondsToOpen.Value = seconds;
                peer.Send(answer);
            },
            null);
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.DailyGiftTryOpen)]
    public void OnGiftTryOpen(OnPlayerGiftTryOpenRequest request, IClientPeer peer)
    {
        Actor? actor = LobbyRequestsComponent.LoggedIn(peer);
        if (actor == null)
        {
            return;
        }

        IDailyGiftManager manager = Manager;

        // One delegate for both outcomes (the local function passed twice was made into one each time), and the
        // answer from the record of the thread it runs on (LobbyEvents), every field set for each send.
        Action<DailyGiftOpenResult> answer = result =>
        {
            DailyGiftOpenResultEvent opened = LobbyEvents.OfThisThread.GiftOpened;
            opened.Result.Value = (byte)result;
            opened.SecondsToOpen.Value = manager.GetDailyGiftReloadTimeInSec();
            peer.Send(opened);
        };

        WhenLoaded(
            () => manager.OpenGift(
                actor.DailyGiftData,
                actor.UserIdentityEx.DBId,
                actor.Wallet,
                character =>
                {
                    if (actor.CharactersData.CharactersGradeInfo.TryGetValue(character, out CharacterUpgradableParams? progress))
                    {
                        progress.Unlocked = true;
                    }
                },
                answer,
                answer),
            () => answer(DailyGiftOpenResult.NotOpen));
    }
}
