/*
 * Answers lobby players' daily quest requests from the quest data held on each actor, and looks
 * after that data when a peer joins. A join first has queued rewards checked, then either saves
 * the tracker's state or, once the quests are a day old, asks the database whether any are left
 * and fills new ones if not. The request handlers change nothing and send no answer to a peer
 * without a logged-in actor. The quest manager is the lobby's and may be null, so it is looked up
 * at each use.
 */
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Gameplay.World.Transmit;
using Orvane.Network.Lobby;
using Orvane.Server.Network;
using Orvane.Server.Notification;
using Quenk;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>
/// The lobby's daily quests: the player's quests and their progress, the time to the reset, and on every lobby entry
/// the payment of queued quest rewards and the renewal of quests a day old.
/// </summary>
public sealed class DailyQuestComponent : IContextComponent
{
    private readonly LobbyContext _lobby;

    public DailyQuestComponent(LobbyContext lobby)
    {
        _lobby = lobby;
        Notification = new DailyQuestNotifications();
        // Gives the lobby the same check a join runs. This is an assignment, not a subscription,
        // so it replaces a check set earlier.
        lobby.QuestNotificationCheck = Notification.CheckFor;
    }

    public DailyQuestNotifications Notification { get; }

    private DailyQuestManager? Manager => _lobby.DailyQuests;

    public void Init(IContext context)
    {
    }

    [OnStopContextHandler]
    private void OnLobbyStop() => Manager?.Stop();

    [OnPeerJoinedHandler]
    private void OnPeerJoined(IClientPeer peer, object[]? data)
    {
        Actor? actor = peer.GetActor();
        if (actor == null)
        {
            return;
        }

        // Comes before the age test, so rewards are paid whether or not the quests have expired.
        // CheckFor does its own login test.
        Notification.CheckFor(actor);
        if (!actor.UserIdentityEx.IsLoginIn)
        {
            return;
        }

        // Age counts from the load, not from midnight: quests loaded at 20:00 are kept at 19:59
        // the next day and are due for renewal from 20:00, as exactly one day is no longer less
        // than a day.
        if (DateTime.Now - actor.DailyQuestData.DateOfQuestLoaded < TimeSpan.FromDays(1))
        {
            actor.DailyQuestTracker.SaveState();
            return;
        }

        ReloadExpired(actor);
    }

    // Apart from the join's handler: the closure over the actor is made when the day's quests expired, not at every
    // lobby entry (a captured parameter's closure is made as its method starts).
    private void ReloadExpired(Actor actor)
    {
        long dbId = actor.UserIdentityEx.DBId;
        Log.Info($"Quest expired for actor id {dbId}");
        SQLQueriesFacade.Instance.SelectDailyQuests(
            dbId,
            quests =>
            {
                // Only an empty result brings new quests. When rows are still stored the actor's
                // data stays untouched, so its load date is still old and the next entry asks
                // again.
                if (quests.Length == 0)
                {
                    Manager?.FillQuestInfos(actor.DailyQuestData, actor.UserIdentityEx.SessionNumber, actor.CharactersData.MaxCharacterLevel);
                    Log.Warning(Log.Format("New quest loaded for actor id {0}", dbId));
                }
                else
                {
                    Log.Warning(Log.Format("Expired quest not deleted from DB for actor id {0}", dbId));
                }
            },
            null);
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.DailyQuestData)]
    public void OnQuestData(QuestDataRequest request, IClientPeer peer)
    {
        Actor? actor = LobbyRequestsComponent.LoggedIn(peer);
        if (actor == null)
        {
            return;
        }

        var answer = new QuestDataCallbackEvent();
        foreach (DailyQuestInfo quest in actor.DailyQuestData.Quests.Values)
        {
            var entry = new DailyQuestTransmitParam();
            entry.QuestType.Value = (byte)quest.Identity.QuestType;
            entry.CurrentProgress.Value = quest.CurrentProgress;
            entry.TargetProgress.Value = quest.TargetProgress;
            entry.RewardValue.Value = quest.RewardValue;
            answer.QuestData.Add(entry);
        }

        peer.Send(answer);
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.UpdateDailyQuestProgress)]
    public void OnQuestProgress(UpdateQuestProgressRequest request, IClientPeer peer)
    {
        Actor? actor = LobbyRequestsComponent.LoggedIn(peer);
        if (actor == null)
        {
            return;
        }

        // Nothing in the request is read: the progress sent is the server's own, without the
        // targets and rewards that OnQuestData adds.
        var answer = new UpdateQuestProgressCallbackEvent();
        foreach (DailyQuestInfo quest in actor.DailyQuestData.Quests.Values)
        {
            var entry = new DailyQuestProgressTransmitParam();
            entry.QuestType.Value = (byte)quest.Identity.QuestType;
            entry.CurrentProgress.Value = quest.CurrentProgress;
            answer.QuestData.Add(entry);
        }

        peer.Send(answer);
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.DailyQuestTime)]
    public void OnQuestTime(DailyQuestTimeRequest request, IClientPeer peer)
    {
        if (LobbyRequestsComponent.LoggedIn(peer) == null || Manager == null)
        {
            return;
        }

        var answer = new DailyQuestTimeEvent();
        // Milliseconds become seconds here: 90000 is sent as 90.
        answer.SecondsToOpen.Value = Manager.GetTimeToResetInMS() / 1000;
        peer.Send(answer);
    }
}
