/*
 * Turns what happens in the match world into network events and sends them to the room's peers. An
 * event that reads the same for everyone is filled once and goes through SendToAll; the start
 * counter, the round end and the team choice are filled again for each receiver, and a stun or a
 * refused ability goes to one peer. The event objects belong to the thread's RoomEvents and are
 * reused, so a callback must set every field that could hold an older value and send the event
 * before the object is filled again. Callbacks also move daily quests forward, on a goal and at
 * the round's end.
 */
using System.Numerics;
using Orvane.Gameplay;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Teamplay;
using Orvane.Gameplay.Units;
using Orvane.General.MetaGame;
using Orvane.Network.Room;
using Orvane.Network.Room.Gameplay;
using Orvane.Server.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Server;

namespace Orvane.Server.Room.Components;

/// <summary>Every callback of the match world becomes its room event here.</summary>
public sealed partial class GameplayComponent
{
    /// <summary>
    /// Goes out in GoalEvent in place of a user name when a bot scored.
    /// </summary>
    public const string BOT_GOAL_OWNER_NAME = "BOT";

    // Every event is a record of this thread's RoomEvents, filled and sent within one call.
    public void OnRoundStartCounter(bool isSyncEvent, bool isHide, bool isWaitForPlayer, int time, byte curPlayers, byte maxPlayers)
    {
        // Composed per peer because the receiver's own side is part of the event. Each pass
        // refills the same counter object, so it has to be sent before the next peer's turn.
        foreach (IClientPeer peer in Receivers())
        {
            if (!peer.Destroying)
            {
                peer.Send(ComposeCounter(peer, isSyncEvent, isHide, isWaitForPlayer, time, curPlayers, maxPlayers));
            }
        }
    }

    public void OnNextStage(bool isFinalStage, byte currentStage, byte finalStage, int stageTime)
    {
        NextStageEvent stage = RoomEvents.OfThisThread.NextStage;
        stage.IsFinalStage.Value = isFinalStage;
        stage.CurrentStage.Value = currentStage;
        stage.FinalStage.Value = finalStage;
        stage.StageTime.Value = stageTime;
        SendToAll(stage);
    }

    /// <summary>
    /// Tells only the player whose character was stunned. The character is found by going from each
    /// peer to its actor, then to the world's player for that user id; when no peer's player owns
    /// the object id, nothing is sent.
    /// </summary>
    public void OnCharacterStunned(int objectId)
    {
        if (_context == null || _gameWorld == null)
        {
            return;
        }

        foreach (IClientPeer peer in _context.PeersNow())
        {
            Actor? actor = peer.GetActor();
            // Without an actor there is no user id to look up. A spectator is passed over before
            // the world is asked for a player under that id.
            if (actor == null || _gameWorld.Spectators.ContainsKey(actor.UserIdentity.UserId))
            {
                continue;
            }

            Player? player = _gameWorld.GetPlayer(actor.UserIdentity.UserId);
            if (player?.Character != null && player.Character.ObjectId == objectId)
            {
                CharacterStunnedEvent stunned = RoomEvents.OfThisThread.Stunned;
                stunned.ObjectId.Value = objectId;
                peer.Send(stunned);
                // One peer at most is told, so the search ends at the first match.
                return;
            }
        }
    }

    /// <summary>
    /// A null team means a draw, unless isLeavedGameWin is set: then the players still in the room
    /// have won.
    /// </summary>
    public void OnRoundOver(Team? winnnedTeam, bool isLeavedGameWin)
    {
        foreach (IClientPeer peer in Receivers())
        {
            // Composing also updates the receiver's daily quests, so it must run once per peer and
            // round. A peer whose connection is ending is not composed for, and so gets neither
            // the event nor the quest progress.
            RoundOverEvent? over = peer.Destroying ? null : ComposeRoundOver(peer, winnnedTeam, isLeavedGameWin);
            if (over != null)
            {
                peer.Send(over);
            }
        }
    }

    public void OnObjectStateChange(byte state, int objectId)
    {
        ObjectStateChangeEvent change = RoomEvents.OfThisThread.StateChange;
        change.State.Value = state;
        change.ObjectId.Value = objectId;
        SendToAll(change);
    }

    /// <summary>
    /// The spawn overloads all end in the one that takes the code as a byte, so the event is filled
    /// in a single place.
    /// </summary>
    public void OnObjectSpawn(DynamicObject dynObj) => OnObjectSpawn((byte)dynObj.ObjectCode, dynObj.ObjectId, dynObj.Position, dynObj.Args);

    public void OnObjectSpawn(GameplayConfig.Map.ObjectsCode objectCode, int objectId, Vector2 position, IReadOnlyList<string> args) =>
        OnObjectSpawn((byte)objectCode, objectId, position, args);

    public void OnObjectSpawn(byte objectCode, int objectId, Vector2 position, IReadOnlyList<string> args)
    {
        RoomEvents events = RoomEvents.OfThisThread;
        ObjectSpawnEvent spawn = events.Spawn;
        // A pool of text parameters kept with the thread's events. It grows to the longest
        // argument list met so far, and later spawns reuse its entries instead of allocating new
        // ones.
        List<StringParam> texts = events.SpawnArgs;
        spawn.ObjectCode.Value = objectCode;
        spawn.ObjectId.Value = objectId;
        spawn.Position.Value = position;
        // The list still holds the previous spawn's arguments; without the clear, a spawn with one
        // argument after one with three would go out with four.
        spawn.Args.Clear();
        for (int i = 0; i < args.Count; i++)
        {
            // True only when the pool is too short, and one added entry makes texts[i] valid. With
            // 2 pooled entries and 4 arguments, entries are added at i = 2 and i = 3.
            if (i == texts.Count)
            {
                texts.Add(new StringParam());
            }

            StringParam text = texts[i];
            text.Value = args[i];
            spawn.Args.Add(text);
        }

        SendToAll(spawn);
    }

    public void OnObjectMoved(byte objectCode, int objectId, Vector2 position)
    {
        ObjectNewPositionEvent moved = RoomEvents.OfThisThread.Moved;
        moved.ObjectCode.Value = objectCode;
        moved.ObjectId.Value = objectId;
        moved.Position.Value = position;
        SendToAll(moved);
    }

    public void OnObjectDestroy(int objectId, byte objectCode)
    {
        ObjectDestroyEvent destroy = RoomEvents.OfThisThread.Destroyed;
        destroy.ObjectId.Value = objectId;
        destroy.ObjectCode.Value = objectCode;
        SendToAll(destroy);
    }

    public void OnAbilityStateChanged(int objectId, byte abilityId, float time)
    {
        AbilityStateChangedEvent changed = RoomEvents.OfThisThread.AbilityState;
        changed.PlayerCharacterObjectId.Value = objectId;
        changed.AbilityId.Value = abilityId;
        changed.Time.Value = time;
        SendToAll(changed);
    }

    public void OnAbilityActivated(int objectId, byte abilityId)
    {
        AbilityActivatedEvent activated = RoomEvents.OfThisThread.AbilityActivated;
        activated.PlayerCharacterObjectId.Value = objectId;
        activated.AbilityId.Value = abilityId;
        // Looked up among the world's players by object id; false when there is no world or no
        // player owns the object.
        activated.IsCharacterAI.Value = IsBotCharacter(objectId);
        SendToAll(activated);
    }

    public void OnAbilityDeactivated(int objectId, byte abilityId, float reloadingTime)
    {
        AbilityDeactivatedEvent deactivated = RoomEvents.OfThisThread.AbilityDeactivated;
        deactivated.PlayerCharacterObjectId.Value = objectId;
        deactivated.AbilityId.Value = abilityId;
        deactivated.ReloadingTime.Value = reloadingTime;
        SendToAll(deactivated);
    }

    public void OnAbilityReloaded(int objectId, byte abilityId)
    {
        AbilityReloadedEvent reloaded = RoomEvents.OfThisThread.AbilityReloaded;
        reloaded.PlayerCharacterObjectId.Value = objectId;
        reloaded.AbilityId.Value = abilityId;
        SendToAll(reloaded);
    }

    public void OnAbilityNotActivated(Player player, byte abilityId)
    {
        // The refusal concerns only the player who tried, so it goes to that peer alone. A player
        // with no server actor or no peer has nobody to tell.
        if (player.Actor is not Actor actor || actor.Peer is not { } peer || peer.Destroying)
        {
            return;
        }

        AbilityNotactivatedEvent refused = RoomEvents.OfThisThread.Refused;
        refused.PlayerCharacterObjectId.Value = player.CharacterObjectId;
        refused.AbilityId.Value = abilityId;
        peer.Send(refused);
    }

    public void OnPlayerSelectTeam(int objectId, byte teamId, int characterId)
    {
        PlayerSelectTeamEvent team = RoomEvents.OfThisThread.Team;
        foreach (IClientPeer peer in Receivers())
        {
            if (peer.Destroying)
            {
                continue;
            }

            // Every field is set again for each receiver, as all of them share one event object.
            team.CharacterObjectId.Value = objectId;
            team.TeamId.Value = teamId;
            // The name comes from the receiving peer's own actor, which is why this event cannot
            // go through SendToAll. It is empty while the peer has no actor.
            team.UserName.Value = peer.GetActor()?.UserIdentity.UserName ?? string.Empty;
            team.CharacterId.Value = characterId;
            peer.Send(team);
        }
    }

    public void OnObjectSetScale(int objectId, float newScale, bool isSyncEvent)
    {
        ObjectSetScaleEvent scale = RoomEvents.OfThisThread.Scale;
        scale.ObjectId.Value = objectId;
        scale.Scale.Value = newScale;
        scale.IsSyncEvent.Value = isSyncEvent;
        SendToAll(scale);
    }

    public void OnObjectFreeze(int objectId, bool isFreeze, int freezeTimeInMS)
    {
        ObjectFreezeEvent freeze = RoomEvents.OfThisThread.Freeze;
        freeze.ObjectId.Value = objectId;
        freeze.IsFreeze.Value = isFreeze;
        // Milliseconds, passed on unchanged.
        freeze.FreezeTime.Value = freezeTimeInMS;
        SendToAll(freeze);
    }

    public void OnObjectHide(int objectId, bool isHide, int excludeObjectId, bool isHidePartForAll)
    {
        ObjectHideEvent hide = RoomEvents.OfThisThread.Hide;
        hide.ObjectId.Value = objectId;
        hide.IsHide.Value = isHide;
        hide.HideObjectInitiatorId.Value = excludeObjectId;
        hide.HidePartForAll.Value = isHidePartForAll;
        SendToAll(hide);
    }

    public void OnPlayerScoredBall(byte team1Score, byte team2Score, Goal goal, Player? playerWhoMakeGoal, bool isAutoGoal)
    {
        string? ownerName = null;
        if (playerWhoMakeGoal != null)
        {
            // A scorer is a bot by its current type or because the AI manager lists its user id.
            // This is tested before the actor, so a bot that has an actor still gets the bot name
            // and no quest progress. Without a world only the type decides.
            if (playerWhoMakeGoal.CurrentType == Player.Type.AI || (_gameWorld?.AIManager.IsPlayerBot(playerWhoMakeGoal.UserId) ?? false))
            {
                ownerName = BOT_GOAL_OWNER_NAME;
            }
            else if (playerWhoMakeGoal.Actor != null)
            {
                ownerName = playerWhoMakeGoal.Actor.UserIdentity.UserName;
                playerWhoMakeGoal.Actor.DailyQuestTracker.Update(DailyQuestTypes.GoalXTimes);
            }
        }

        GoalEvent scored = RoomEvents.OfThisThread.Goal;
        scored.ScoreFirst.Value = team1Score;
        scored.ScoreSecond.Value = team2Score;
        scored.IsAutoGoal.Value = isAutoGoal;
        scored.SyncEvent.Value = false;
        // Empty when no scorer is given, or when the scorer is neither a bot nor has an actor.
        scored.GoalOwnerName.Value = ownerName ?? string.Empty;
        // The team that owns the goal the ball went into, not a team read from the scorer.
        scored.GoalTeamId.Value = goal.OwnedByTeam.Id;
        SendToAll(scored);
    }

    /// <summary>The counter for one receiver: the first member of each team and which side is the receiver's.</summary>
    private RoundStartCounterEvent ComposeCounter(IClientPeer? receiver, bool isSyncEvent, bool isHide, bool isWaitForPlayer, int time, byte curPlayers, byte maxPlayers)
    {
        RoundStartCounterEvent counter = RoomEvents.OfThisThread.Counter;
        counter.IsSyncEvent.Value = isSyncEvent;
        counter.IsHide.Value = isHide;
        counter.IsWaitForPlayer.Value = isWaitForPlayer;
        counter.Time.Value = time;
        counter.CurrentPlayersInRoom.Value = curPlayers;
        counter.ReqPlayersForStart.Value = maxPlayers;
        counter.IsHaveBotInGame.Value = HasBots();
        // Cleared before the early return and the null checks below: the object is reused, so a
        // team without members would otherwise show the character of an earlier counter.
        counter.LeftCharacterId.Value = 0;
        counter.LeftCharacterGrade.Value = 0;
        counter.RightCharacterId.Value = 0;
        counter.RightCharacterGrade.Value = 0;
        counter.IsMyCharacterOnRightSide.Value = false;
        GameWorld? world = _gameWorld;
        if (world == null)
        {
            return counter;
        }

        // Team 0 is shown on the left and team 1 on the right.
        Character? left = FirstMember(world, 0);
        Character? right = FirstMember(world, 1);
        if (left != null)
        {
            counter.LeftCharacterId.Value = (byte)left.Id;
            counter.LeftCharacterGrade.Value = left.GradeLevel;
        }

        if (right != null)
        {
            counter.RightCharacterId.Value = (byte)right.Id;
            counter.RightCharacterGrade.Value = right.GradeLevel;
        }

        bool mySideRight = false;
        Actor? actor = receiver?.GetActor();
        // Spectators and peers without an actor have no side of their own and keep false.
        if (actor != null && !world.Spectators.ContainsKey(actor.UserIdentity.UserId))
        {
            Character? mine = world.GetPlayer(actor.UserIdentity.UserId)?.Character;
            if (mine != null)
            {
                // When team 1 has a first member, only the receiver owning that character gets
                // true. While it has none, the receiver owning the left character gets true. Any
                // other receiver gets false, including a team's second member.
                mySideRight = right != null ? ReferenceEquals(mine, right) : left != null && ReferenceEquals(mine, left);
            }
        }

        counter.IsMyCharacterOnRightSide.Value = mySideRight;
        return counter;
    }

    /// <summary>The round's end for one receiver, with the reward the world paid that receiver.</summary>
    private RoundOverEvent? ComposeRoundOver(IClientPeer peer, Team? winner, bool isLeavedGameWin)
    {
        Actor? actor = peer.GetActor();
        GameWorld? world = _gameWorld;
        // Null makes OnRoundOver send this peer nothing.
        if (actor == null || world == null)
        {
            return null;
        }

        RoundOverEvent over = RoomEvents.OfThisThread.RoundOver;
        // These values stand as they are for a test room and are overwritten for spectators and
        // ordinary rounds below.
        over.IsLeavedGame.Value = isLeavedGameWin;
        over.DrawInRound.Value = winner == null;
        over.IsInWinnerTeam.Value = false;
        over.RoundOverType.Value = (byte)(winner == null ? RoundOverEvent.Type.Draw : RoundOverEvent.Type.Standart);
        over.RecievedReward.Value = 0;
        over.UserName.Value = actor.UserIdentity.UserName ?? string.Empty;
        int userId = actor.UserIdentity.UserId;
        Player? player = world.GetPlayer(userId);
        // A peer with an actor but no player in the world is told the same as a spectator: no
        // draw, no win, no reward.
        if (world.Spectators.ContainsKey(userId) || player == null)
        {
            over.DrawInRound.Value = false;
            over.IsInWinnerTeam.Value = false;
            over.RoundOverType.Value = (byte)RoundOverEvent.Type.Spectator;
            over.RecievedReward.Value = 0;
            return over;
        }

        // A test room reports a draw or a standard end with no winner flag and a reward of 0, and
        // it returns before the quest updates.
        if (_roomContext?.Identity.IsTestRoom ?? false)
        {
            return over;
        }

        // A win by the others' leave is paid to every human left, also to one whose team is not chosen yet (it came in
        // just before the leave): told as a draw, that one would be shown a refund instead of the prize it got.
        int objectId = player.CharacterObjectId;
        bool draw = winner == null && !isLeavedGameWin;
        // A given winner team decides by membership, even if the win came from others leaving.
        // With no team, a win by leave makes every remaining player a winner, and otherwise the
        // round is a draw.
        bool won = winner != null ? winner.IsCharacterInTeam(objectId) : isLeavedGameWin;
        Bet? bet = actor.MatchMakerData.CurrentBet;
        over.DrawInRound.Value = draw;
        over.IsInWinnerTeam.Value = won;
        over.RoundOverType.Value = (byte)(draw ? RoundOverEvent.Type.Draw : RoundOverEvent.Type.Standart);
        // With a bet of cost 100 and prize 180, a draw shows 100 and a win shows 180; without a
        // bet both show 0. A loss shows the compensation, which is worked out from the actor.
        over.RecievedReward.Value = draw ? bet?.Cost ?? 0 : won ? bet?.Prize ?? 0 : LeagueAndBets.GetCompensation(actor);
        if (won)
        {
            actor.DailyQuestTracker.Update(DailyQuestTypes.WinXGames);
        }

        // Counted for a draw and a loss as well as a win; spectators and test rooms have already
        // returned.
        actor.DailyQuestTracker.Update(DailyQuestTypes.PlayXGames);
        actor.DailyQuestTracker.Update(DailyQuestTypes.PlayXTime);
        return over;
    }

    /// <summary>
    /// Null for an unknown team as well as for an empty one, so callers need only one check.
    /// </summary>
    private static Character? FirstMember(GameWorld world, byte teamId)
    {
        Team? team = world.TeamManager.GetTeam(teamId);
        if (team == null || team.GetMembersCount == 0)
        {
            return null;
        }

        Character[] members = team.GetTeamMembers();
        return members.Length > 0 ? members[0] : null;
    }

    /// <summary>
    /// Goes by the current type alone; unlike IsBotCharacter, it does not ask the AI manager.
    /// </summary>
    private bool HasBots()
    {
        GameWorld? world = _gameWorld;
        if (world == null)
        {
            return false;
        }

        foreach (Player player in world.Players)
        {
            if (player.CurrentType == Player.Type.AI)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsBotCharacter(int objectId)
    {
        // The field is read once, so the null check, the loop and the AI manager call all use the
        // same world.
        GameWorld? world = _gameWorld;
        if (world == null)
        {
            return false;
        }

        foreach (Player player in world.Players)
        {
            if (player.Character != null && player.Character.ObjectId == objectId)
            {
                // The first player owning the object decides the answer.
                return player.CurrentType == Player.Type.AI || world.AIManager.IsPlayerBot(player.UserId);
            }
        }

        return false;
    }

    /// <summary>
    /// With no context or an empty room the event is dropped, not kept, so a peer that joins later
    /// does not receive it from here.
    /// </summary>
    private void SendToAll(INetworkEvent networkEvent)
    {
        if (_context != null && _context.PeersAmount > 0)
        {
            _context.SendToAll(networkEvent);
        }
    }

    /// <summary>The room's members now; each receiver of a per-member event is skipped while its connection ends.</summary>
    private ReadOnlySpan<IClientPeer> Receivers() => _context != null ? _context.PeersNow() : ReadOnlySpan<IClientPeer>.Empty;
}
