/*
 * Takes a player from a find-room request to a seat in a room, with the bet handled on the way.
 * The handler runs Check, marks the actor in _charging and starts the withdrawal; the wallet's
 * callbacks return to the lobby through Schedule, where Queue hands the actor to the matchmaker or
 * a refusal is sent. From there either OnJoinedRoom tells the player about the room or Refund
 * returns the bet. Spectating is a separate, shorter path that takes no bet and joins the room
 * directly.
 */
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Server.Matchmaking;
using Orvane.Server.Network;
using Orvane.Server.Room;
using Quenk;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>
/// The lobby's find-room and spectate requests. A find-room request is checked, its bet is taken from the wallet,
/// and only then is it queued with the matchmaker; a request that leaves the queue without a room gets its bet back.
/// </summary>
public sealed class RoomRequestsComponent : IContextComponent
{
    /// <summary>
    /// Actors whose bet is being withdrawn, a time when the matchmaker does not yet know them as
    /// queued. Both outcomes of the withdrawal must remove the actor, or later requests would be
    /// ignored. The set has no lock, which is why the wallet's callbacks go through the lobby's
    /// Schedule before touching it.
    /// </summary>
    private readonly HashSet<Actor> _charging = new();
    private BaseContext? _lobby;

    /// <summary>
    /// Takes a function, not a matchmaker, so the matchmaker is looked up when a request needs it.
    /// </summary>
    public RoomRequestsComponent(Func<Matchmaker> matchmaker)
    {
        Matchmaker = matchmaker;
    }

    private Func<Matchmaker> Matchmaker { get; }

    /// <summary>
    /// The context is kept for its Schedule; until it is set, find-room requests are dropped.
    /// </summary>
    public void Init(IContext context) => _lobby = (BaseContext)context;

    [RequestHandler(Orvane.Network.Request.OperationCode.FindMeRoom)]
    public void OnPlayerAsksFindTheRoom(FindMeRoomRequest request, IClientPeer peer)
    {
        Actor? actor = peer.GetActor();
        if (actor == null || _lobby == null)
        {
            return;
        }

        var roundType = (GameRoundType)request.RoomType.Value;
        byte characterId = request.CharacterId.Value;
        byte leagueId = request.LeagueId.Value;
        byte betTypeValue = request.BetType.Value;
        int mapId = request.MapId.Value;
        // An undefined bet type leaves this null, which Check turns into a refusal; past Check the
        // bet is not null.
        Bet? bet = Enum.IsDefined((BetTypes)betTypeValue) ? LeagueAndBets.GetBet(leagueId, (BetTypes)betTypeValue) : null;
        PlayerRoomFoundEvent.ResultVariants? refusal = Check(actor, roundType, mapId, characterId, bet);
        if (refusal != null)
        {
            Answer(peer, refusal.Value);
            return;
        }

        Matchmaker matchmaker = Matchmaker();
        // The order matters: a queued actor stops at the first test and is not added to _charging,
        // where nothing would remove it again.
        if (matchmaker.IsQueued(actor) || !_charging.Add(actor))
        {
            // One request per player: the one queued (or being charged) stays as it is.
            return;
        }

        var choice = new MatchChoice(roundType, mapId, characterId, leagueId, (BetTypes)betTypeValue, bet);
        BaseContext lobby = _lobby;
        // The balance Check saw may have changed since, so the withdrawal has the last word. If it
        // fails with a bet of 100, a balance of 150 answers NotFound and one of 50 answers
        // NotEnoughMoney.
        actor.Wallet.Withdraw(
            MoneyType.Soft,
            bet!.Cost,
            () => lobby.Schedule(() => Queue(lobby, matchmaker, actor, choice)),
            () => lobby.Schedule(() =>
            {
                _charging.Remove(actor);

                // Refused with the money there (the database could not take the bet): no room now, not too little money.
                Answer(peer, actor.Wallet.GetBalance(MoneyType.Soft) >= bet.Cost
                    ? PlayerRoomFoundEvent.ResultVariants.NotFound
                    : PlayerRoomFoundEvent.ResultVariants.NotEnoughMoney);
            }));
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.PlayerAsksSpectate)]
    public void OnPlayerAsksSpectate(PlayerAsksSpectateRequest request, IClientPeer peer)
    {
        Actor? actor = peer.GetActor();
        if (actor == null)
        {
            return;
        }

        int roomId = request.RoomId.Value;
        RoomContext? room = Matchmaker().GetRoomContext(roomId);
        var answer = new SpectatorAsksCallbackEvent();
        // A missing room, a player not logged in and a player waiting in the queue get the same
        // answer: no room, id -1 and an empty scene name.
        if (room == null || !actor.UserIdentityEx.IsLoginIn || Matchmaker().IsQueued(actor))
        {
            answer.RoomExists.Value = false;
            answer.RoomId.Value = -1;
            answer.SceneName.Value = string.Empty;
            peer.Send(answer);
            return;
        }

        answer.RoomExists.Value = true;
        answer.RoomId.Value = roomId;
        answer.SceneName.Value = room.GetGameplayComponent().GameWorld?.CurrentMapConfig.SceneName ?? string.Empty;
        // Sent before Join is called, so the client is told the scene before the join begins.
        peer.Send(answer);
        room.Join(peer, static () => { }, new object[] { true });
    }

    /// <summary>The refusal a request gets, or null when it may be queued.</summary>
    private static PlayerRoomFoundEvent.ResultVariants? Check(Actor actor, GameRoundType roundType, int mapId, byte characterId, Bet? bet)
    {
        // The first test that fails decides the answer: a player with a locked character and too
        // little money hears CharacterLocked. The null test of the bet must stay ahead of the
        // balance test, which reads its cost.
        if (!actor.UserIdentityEx.IsLoginIn || actor.SessionEnded)
        {
            return PlayerRoomFoundEvent.ResultVariants.NotFound;
        }

        // Three things must hold: the actor has a grade entry for the character, it is unlocked,
        // and a character config is loaded under its name. A missing config fails the type test
        // too.
        if (!actor.CharactersData.CharactersGradeInfo.ContainsKey(characterId)
            || !actor.CharactersData.IsCharacterUnlocked(characterId)
            || GameplayConfig.PrimaryStorage.GetValueOrDefault(GameplayConfig.GetCharacterConfigName(characterId)) is not ICharacterConfig)
        {
            return PlayerRoomFoundEvent.ResultVariants.CharacterLocked;
        }

        if (bet == null)
        {
            return PlayerRoomFoundEvent.ResultVariants.NotFound;
        }

        if (actor.Wallet.GetBalance(MoneyType.Soft) < bet.Cost)
        {
            return PlayerRoomFoundEvent.ResultVariants.NotEnoughMoney;
        }

        if (!IsValidRoomType(roundType))
        {
            Log.Info("LobbyContext: Recieved Undefined GameRoundType at OnPlayerAsksFindTheRoom!");
            return PlayerRoomFoundEvent.ResultVariants.NotFound;
        }

        // An id outside the 16-bit range, such as 70000, is refused before it is cast to a map
        // identifier and looked up.
        if (mapId < short.MinValue || mapId > short.MaxValue || MapConfigStorage.Instance.GetConfig((MapConfig.Identifier)mapId) == null)
        {
            return PlayerRoomFoundEvent.ResultVariants.NotFound;
        }

        return null;
    }

    /// <summary>
    /// The config test applies to both round types. Without a RoomBasicConfig instance the
    /// comparison is null == true, which is false, so no type is valid.
    /// </summary>
    private static bool IsValidRoomType(GameRoundType roundType) =>
        roundType is GameRoundType.DeadMatchSmall or GameRoundType.DeadMatchMassive
        && RoomBasicConfig.Instance?.Configs.ContainsKey(roundType) == true;

    /// <summary>On the lobby fiber, once the bet is stored as taken.</summary>
    private void Queue(BaseContext lobby, Matchmaker matchmaker, Actor actor, MatchChoice choice)
    {
        // The charge is over; from here the matchmaker's IsQueued guards against a second request.
        _charging.Remove(actor);
        int cost = choice.Bet!.Cost;
        // Shared by every call of Refund for this request, which the matchmaker and the
        // failed-queue branch below can both make. The first call swaps 0 for 1 and refills, say,
        // 50; a second finds 1 and pays nothing. A free bet refills nothing.
        int refunded = 0;
        void Refund()
        {
            if (Interlocked.Exchange(ref refunded, 1) == 0 && cost > 0)
            {
                actor.Wallet.Refill(MoneyType.Soft, cost, null, null, Operation.Return);
            }
        }

        bool queued = matchmaker.FindMeRoom(lobby, actor, choice, roomId => OnJoinedRoom(matchmaker, actor, roomId), Refund);
        if (!queued)
        {
            Refund();
        }
    }

    /// <summary>On the room's fiber, once the room has taken the player in.</summary>
    private static void OnJoinedRoom(Matchmaker matchmaker, Actor actor, int roomId)
    {
        // Counted on joining, not on charging, so a bet returned from the queue does not advance
        // the quest.
        actor.DailyQuestTracker.Update(DailyQuestTypes.MakeBetXTimes);
        // The record is reused by the thread that runs this room, so each field is overwritten
        // before sending. The scene name is empty if the room or its world is gone, and nothing is
        // sent if the actor has no peer.
        PlayerRoomFoundEvent found = LobbyEvents.OfThisThread.RoomFound;
        found.Result.Value = (byte)PlayerRoomFoundEvent.ResultVariants.Found;
        found.RoomId.Value = roomId;
        found.SceneName.Value = matchmaker.GetRoomContext(roomId)?.GetGameplayComponent().GameWorld?.CurrentMapConfig.SceneName ?? string.Empty;
        actor.Peer?.Send(found);
    }

    private static void Answer(IClientPeer peer, PlayerRoomFoundEvent.ResultVariants result)
    {
        // The reused record may still hold an earlier answer's room, so the id and scene name are
        // cleared along with setting the result.
        PlayerRoomFoundEvent answer = LobbyEvents.OfThisThread.RoomFound;
        answer.Result.Value = (byte)result;
        answer.RoomId.Value = -1;
        answer.SceneName.Value = string.Empty;
        peer.Send(answer);
    }
}
