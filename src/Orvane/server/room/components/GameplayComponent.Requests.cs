/*
 * Answers the requests peers send to the room: readiness, character setup, world sync, leaving,
 * movement input and getting down. Handlers that need a player resolve the sender through PlayerOf
 * and return silently on null; sync also admits spectators and leaving needs only an actor in the
 * room, so those two do their own checks. Round start and character setup are queued as post
 * updates of the world, while input is passed to it at once. Update clears the input budgets, and
 * OnPeerLeft drops a departing peer's budget and leave mark.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Units;
using Orvane.Network.Lobby;
using Orvane.Network.Room;
using Orvane.Network.Room.Character;
using Orvane.Network.Room.Spectator;
using Orvane.Server.Network;
using Quenk;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Room.Components;

public sealed partial class GameplayComponent
{
    /// <summary>Inputs a peer may send per tick; the rest of a flood is dropped.</summary>
    public const int MAX_INPUTS_PER_TICK = 3;

    private readonly Dictionary<int, int> _inputBudgets = new();
    /// <summary>
    /// Peer ids, not user ids, whose move to the lobby has begun; OnPeerLeft or a join that does
    /// not start takes them out again.
    /// </summary>
    private readonly HashSet<int> _leaving = new();

    [RequestHandler(Orvane.Network.Request.OperationCode.PlayerReadyToPlay)]
    public void OnPlayerReadyToPlay(PlayerReadyToPlay request, IClientPeer peer)
    {
        Player? player = PlayerOf(peer);
        // PlayerOf gives null without a world, so the later conditions can rely on _gameWorld. A
        // repeated ready stops here and cannot queue the round start twice.
        if (player == null || player.IsReadyToPlay || _gameWorld!.CurrentState != GameWorld.State.WaitForPlayer)
        {
            return;
        }

        player.SetReadyToPlay(true);
        if (_gameWorld.AllPlayersReady())
        {
            _gameWorld.PostUpdateManager.AddPostUpdate(_gameWorld.RoundStartCounter.Start);
            Log.Info($"==============> AllPlayersReady, players: {_gameWorld.Players.Count}");
        }

        Log.Info("==============> OnPlayerReadyToPlay");
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.SetupCharacterIngame)]
    public void OnSetupCharacterInGame(SetupCharacterInGameRequest request, IClientPeer peer)
    {
        Player? player = PlayerOf(peer);
        if (player == null)
        {
            return;
        }

        _gameWorld!.PostUpdateManager.AddPostUpdate(() => SendCharacterSetup(peer, player));
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.WorldSync)]
    public void OnWorldSync(WorldSyncRequest request, IClientPeer peer)
    {
        Actor? actor = peer.GetActor();
        GameWorld? world = _gameWorld;
        if (actor == null || world == null || _roomContext == null || !_context!.Contains(peer))
        {
            return;
        }

        int userId = actor.UserIdentity.UserId;
        bool spectator = world.Spectators.ContainsKey(userId);
        Player? player = world.GetPlayer(userId);
        if (!spectator && player == null)
        {
            return;
        }

        world.SpawnManager.Sync();
        world.SyncPlayersTeamColor();
        // The counts travel as single bytes, so a larger number is capped: 300 becomes 255 instead
        // of wrapping to 44.
        byte players = (byte)Math.Min(byte.MaxValue, world.Players.Count);
        byte maxPlayers = (byte)Math.Min(byte.MaxValue, _roomContext.RoomConfig.MaxPlayersAmount);
        if (spectator)
        {
            var joined = new SpectatorJoinedEvent();
            joined.SpectatorUserId.Value = userId;
            _context.SendToAll(joined);
            RoundStartCounterEvent counter = ComposeCounter(null, true, false, false, 0, players, maxPlayers);
            peer.Send(counter);
        }
        else
        {
            PlayerJoinedEvent joined = RoomEvents.OfThisThread.Joined;
            joined.PlayerUserId.Value = userId;
            joined.UserName.Value = actor.UserIdentity.UserName ?? string.Empty;
            joined.PlayerCharacterObjectId.Value = player!.CharacterObjectId;
            peer.Send(joined);
            OnRoundStartCounter(true, world.CurrentState == GameWorld.State.Playing, true, 0, players, maxPlayers);
        }

        if (world.CurrentState == GameWorld.State.Playing)
        {
            byte stageCount = (byte)world.WorldConfig.StageCount;
            // Timestamps are in milliseconds and the division drops the fraction: 2,999 ms left is
            // sent as 2, and a stage time already past as 0.
            long left = (world.NextStageTime - TimeInfo.GlobalTimestamp) / 1000;
            OnNextStage(world.CurrentStage == stageCount, (byte)(world.CurrentStage - 1), stageCount, (int)Math.Max(0, left));
            // Carries the current score to this peer alone, marked by SyncEvent; a missing team
            // counts as 0. The record is shared by the rooms of this thread, so no field may keep
            // an earlier goal's value.
            GoalEvent goal = RoomEvents.OfThisThread.Goal;
            goal.ScoreFirst.Value = world.TeamManager.GetTeam(0)?.Score ?? 0;
            goal.ScoreSecond.Value = world.TeamManager.GetTeam(1)?.Score ?? 0;
            goal.IsAutoGoal.Value = false;
            goal.SyncEvent.Value = true;
            goal.GoalOwnerName.Value = "[sync_event]";
            goal.GoalTeamId.Value = 0;
            peer.Send(goal);
        }
    }

    /// <summary>Back to the lobby; a second leave of the same peer while the first is under way does nothing.</summary>
    [RequestHandler(Orvane.Network.Request.OperationCode.PlayerLeave)]
    public void OnPlayerLeave(PlayerLeaveRequest request, IClientPeer peer)
    {
        Actor? actor = peer.GetActor();
        RoomContext? room = _roomContext;
        // The mark is added last, so a request that fails an earlier check leaves none behind.
        if (actor == null || room == null || !_context!.Contains(peer) || !_leaving.Add(peer.PeerId))
        {
            return;
        }

        string? scene = request.SceneNameForLoad.Value;
        BaseContext lobby = room.RootContext;
        bool started = lobby.Join(peer, () =>
        {
            // Fetched inside the callback because that runs on the lobby's thread, and each thread
            // has its own records.
            PlayerLeaveApproveEvent approve = RoomEvents.OfThisThread.LeaveApproved;
            approve.SceneNameForLoad.Value = scene ?? string.Empty;
            peer.Send(approve);
            Log.Warning("Send: PlayerLeaveApproveEvent");
        }, null);
        // Without a started join the mark is taken back, or this peer's later leave requests would
        // be ignored.
        if (!started)
        {
            _leaving.Remove(peer.PeerId);
        }
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.PlayerInput)]
    public void OnPlayerInput(PlayerInputRequest request, IClientPeer peer)
    {
        Player? player = PlayerOf(peer);
        if (player == null)
        {
            return;
        }

        int used = _inputBudgets.GetValueOrDefault(player.UserId);
        if (used >= MAX_INPUTS_PER_TICK)
        {
            return;
        }

        // Charged before the direction is checked, so an input with direction 5 uses up budget
        // too.
        _inputBudgets[player.UserId] = used + 1;
        short direction = request.MoveDirection.Value;
        if (direction < -1 || direction > 1)
        {
            return;
        }

        _gameWorld!.OnPlayerInput(player.UserId, direction, request.Jump.Value, request.ActiveAbility.Value);
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.PlayerInputGetDownRequest)]
    public void OnPlayerInputGetDown(PlayerInputGetDownRequest request, IClientPeer peer)
    {
        Character? character = PlayerOf(peer)?.Character;
        // One test covers a missing player, character or body; a character on floor 0 or in the
        // air is refused as well.
        if (character?.Body is not { } body || character.FloorNumber <= 0 || !character.GroundUnit.IsOnGround())
        {
            return;
        }

        character.IsGoGetDown = true;
        body.Awake = true;
    }

    /// <summary>The world player behind a peer of this room; null for spectators, strangers and peers of other rooms.</summary>
    private Player? PlayerOf(IClientPeer peer)
    {
        Actor? actor = peer.GetActor();
        // Players are looked up by user id alone, so the context check is what keeps out a peer
        // that is not in this room.
        if (actor == null || _gameWorld == null || _context == null || !_context.Contains(peer))
        {
            return null;
        }

        return _gameWorld.GetPlayer(actor.UserIdentity.UserId);
    }

    /// <summary>
    /// Called by Update before the world steps; a tick skipped for falling in the same millisecond
    /// leaves the budgets as they were.
    /// </summary>
    private void ResetInputBudgets()
    {
        if (_inputBudgets.Count > 0)
        {
            _inputBudgets.Clear();
        }
    }

    private void SendCharacterSetup(IClientPeer peer, Player player)
    {
        Character? character = player.Character;
        // This runs later than the request, so the character may be gone or the peer closing by
        // now.
        if (character == null || peer.Destroying)
        {
            return;
        }

        RoomEvents events = RoomEvents.OfThisThread;
        SetupCharacterInGameEvent setup = events.Setup;
        setup.UserName.Value = player.Actor?.UserIdentity.UserName ?? string.Empty;
        setup.PlayerUserId.Value = player.UserId;
        setup.PlayerCharacterObjectId.Value = character.ObjectId;
        byte[] ids = events.SetupAbilityIds;
        // The array is reused between setups: 3 abilities after an earlier 5 would otherwise leave
        // 2 stale ids. Unused slots stay 0, and abilities past the array's length are left out.
        Array.Clear(ids);
        IReadOnlyList<GameplayConfig.Ability.Names> abilities = character.Config.Abilitys;
        for (int i = 0; i < abilities.Count && i < ids.Length; i++)
        {
            ids[i] = (byte)abilities[i];
        }

        setup.AbilityIds.Value = ids;
        peer.Send(setup);
    }
}
