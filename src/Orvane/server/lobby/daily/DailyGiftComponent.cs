using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>The lobby's daily gift requests: the week's gifts, the gift's state, the time to the next one, opening it.</summary>
public sealed class DailyGiftComponent : IContextComponent
{
    private readonly Func<IDailyGiftManager> _makeManager;
    private readonly object _sync = new();
    private IDailyGiftManager? _manager;

    public DailyGiftComponent(Func<IDailyGiftManager>? makeManager = null)
    {
        _makeManager = makeManager ?? (static () => new DailyGiftManager(ActorParts.MetaDatabase));
    }

    /// <summary>Made at the first request of a logged-in player, when the database serves.</summary>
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

    public void Init(IContext context)
    {
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.DailyGiftData)]
    public void OnDailyGiftData(DailyGiftDataRequest request, IClientPeer peer)
    {
        Actor? actor = LobbyRequestsComponent.LoggedIn(peer);
        if (actor?.DailyGiftData.Param is not { } gift)
        {
            return;
        }

        var answer = new DailyGiftDataEvent();
        foreach (Orvane.Gameplay.World.Transmit.DailyGiftInfoTransmitParam info in Manager.GetGiftInfosTransmit(gift.Week))
        {
            answer.GiftInfos.Add(info);
        }

        peer.Send(answer);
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
        void Answer(DailyGiftOpenResult result)
        {
            var answer = new DailyGiftOpenResultEvent();
            answer.Result.Value = (byte)result;
            answer.SecondsToOpen.Value = manager.GetDailyGiftReloadTimeInSec();
            peer.Send(answer);
        }

        manager.OpenGift(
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
            Answer,
            Answer);
    }
}
