/*
 * Runs one match on the client from joining to leaving. Begin must come first: it takes the room
 * link, subscribes to the events and requests the world; the next Update then reports the player
 * ready and asks for a character. Spawn events fill the synchronizer tables that world snapshots
 * feed, and the character setup event waits on those tables to find the local player's view.
 * Leaving, by button or after the round, goes through a repeated request, and the scene changes
 * only when the approval arrives or the player confirms the error popup.
 */
using Game.Client.Analytics;
using IngamePopupMessage;
using Orvane.Client.NativePopupDialog;
using PleaseStandByWindow;
using Quenk.Client;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.Client.Sound;
using Orvane.Client.Gameplay;
using Orvane.Client.Gameplay.ObjectSpawner;
using Orvane.Client.UI;
using Orvane.Gameplay;
using Orvane.Network.Lobby;
using Orvane.Network.Room;
using Orvane.Network.Room.Character;
using Orvane.Network.Room.Gameplay;
using Orvane.Network.Room.Spectator;
using Quenk.Engine;
using Code = Orvane.Gameplay.GameplayConfig.Map.ObjectsCode;

namespace Orvane.Client;

/// <summary>
/// The controller of the match scene. Event-driven: it turns the room's events into actions on the views,
/// keeps a synchronizer per character, goal and the ball and feeds them from the world snapshots, keeps the
/// score, ends the round and runs the leave protocol that takes the client to the next scene.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>
    /// With the two-second wait after each request, the error popup appears about ten seconds after
    /// the first one (5 × 2 s).
    /// </summary>
    public const int SUMMARY_TRYING_TO_LEAVE = 5;
    public const float LEAVE_RETRY_SECONDS = 2f;
    public const float GOAL_BANNER_SECONDS = 1.5f;
    public const float ROUND_OVER_LEAVE_SECONDS = 2f;

    /// <summary>
    /// Keyed by the network object id. SetSynchronizer and RemoveSynchronizer maintain it,
    /// ParseWorldInfo feeds its entries, and SetCameraFollowByCharacter polls it for the local
    /// character.
    /// </summary>
    private readonly Dictionary<int, Synchronizer> _playersSynchronizers = new();
    private readonly Dictionary<int, Node> _otherPlayersDesignator = new();
    private readonly Dictionary<int, Synchronizer> _goalSynchronizers = new();
    /// <summary>
    /// Holds the room subscriptions made through Observe, so that OnDestroy can end them together.
    /// </summary>
    private readonly List<IDisposable> _observers = new();
    private Synchronizer? _stunStickSynchronizer;
    private Synchronizer? _ballSynchronizer;
    private Designator? _designatorToBall;
    private Character? _myCharacter1;
    private uint _myCharacterObjectId;
    /// <summary>
    /// -1 means that no join event has been taken yet; Begin and OnDestroy put it back to that.
    /// </summary>
    private int _myPlayerUserId = -1;
    /// <summary>
    /// Keeps LeaveReqSender looping: LeaveRequest sets it and the approval clears it.
    /// </summary>
    private bool _trySendLeaveReq;
    /// <summary>
    /// Goes up after a request's wait has passed, not when it is sent, so during the first wait it
    /// is still 0.
    /// </summary>
    private int _currentTryingToLeave;
    private string _sceneNameForLoad = string.Empty;
    /// <summary>
    /// Set at the end of Begin. Together with _ready it makes Update send the opening requests
    /// once, in the first frame after Begin.
    /// </summary>
    private bool _started;
    private bool _ready;
    private PopupMessage? _leaveConfirm;

    public static GameManager? Instance { get; private set; }

    /// <summary>
    /// Null until Begin assigns it. Leave and Update's opening requests use it without a null
    /// check, so Begin has to run before Leave is called.
    /// </summary>
    public IRoomLink Link { get; private set; } = null!;

    public AbilityManager? AbilityManager { get; set; }

    public WorldObjectManager? WorldObjectManager { get; set; }

    public UIManager? UIManager { get; set; }

    public ScoreSynchronizer? ScoreSync { get; set; }

    public StageTimer? StageTimer { get; set; }

    public RoundStartCounter? RoundStartCounter { get; set; }

    public Camera2DFollow? FollowCamera { get; set; }

    public SpectatorCamera2D? SpectatorCamera { get; set; }

    public CameraShake? CameraShake { get; set; }

    /// <summary>The compass to the goal the player scores in.</summary>
    public Compass? GoalCompass { get; set; }

    /// <summary>Shows the goal that was hit for a moment.</summary>
    public Orvane.Client.Visual.GoalCamera? GoalCamera { get; set; }

    public uint MyCharacterObjectId => _myCharacterObjectId;

    public int MyPlayerUserId => _myPlayerUserId;

    public IReadOnlyDictionary<int, Synchronizer> PlayersSynchronizers => _playersSynchronizers;

    public IReadOnlyDictionary<int, Synchronizer> GoalSynchronizers => _goalSynchronizers;

    public Synchronizer? BallSynchronizer => _ballSynchronizer;

    public Synchronizer? StunStickSynchronizer => _stunStickSynchronizer;

    public Designator? BallDesignator => _designatorToBall;

    public bool IsLeaving => _trySendLeaveReq;

    public int LeaveRequestsSent => _currentTryingToLeave;

    public event Action<GoalEvent>? OnGoal;

    public event Action? OnLocalCharacterMakeGoal;

    public event Action? OnRoundOverAction;

    /// <summary>True when <paramref name="objectId"/> is the local player's character.</summary>
    public bool IsMine(int objectId) => objectId >= 0 && (uint)objectId == _myCharacterObjectId;

    public Character? GetMyCharacter() => _myCharacter1;

    public void SetMyCharacter(Character? character) => _myCharacter1 = character;

    /// <summary>Starts the manager on <paramref name="link"/>: subscribes, asks for a world sync and shapes the screen.</summary>
    public void Begin(IRoomLink link)
    {
        // Assigned first because each Observe call below subscribes through it.
        Link = link;
        _myPlayerUserId = -1;
        Observe<CharacterStunnedEvent>(OnCharacterStunned);
        Observe<RoundOverEvent>(OnRoundOver);
        Observe<RoundStartCounterEvent>(e => RoundStartCounter?.OnRoundStartCounterAction(e));
        // OnDestroy detaches these two handlers under the same condition, so both references must
        // be set before Begin and stay the same until the manager is destroyed.
        if (RoundStartCounter != null && UIManager != null)
        {
            RoundStartCounter.StartWaitAction += UIManager.HideCharacterUI;
            RoundStartCounter.CountEndAction += UIManager.ShowCharacterUI;
        }

        Observe<NextStageEvent>(OnNextStage);
        Observe<WorldInfoEvent>(ParseWorldInfo);
        Observe<PlayerJoinedEvent>(OnPlayerJoined);
        Observe<SpectatorJoinedEvent>(_ => { });
        Observe<PlayerLeaveApproveEvent>(OnPlayerLeaveApproved);
        Observe<GoalEvent>(OnGoalEvent);
        Observe<PlayerSelectTeamEvent>(OnPlayerSelectTeamEvent);
        Observe<ObjectSetScaleEvent>(OnObjectSetScaleEvent);
        Observe<ObjectFreezeEvent>(OnSetFreezeEvent);
        Observe<ObjectHideEvent>(OnHideEvent);
        Observe<SetupCharacterInGameEvent>(OnCharacterSpawned);
        // Attached before the world sync request goes out, so an object spawned from then on
        // reaches SetSynchronizer.
        if (WorldObjectManager != null)
        {
            WorldObjectManager.SpawnEvent += SetSynchronizer;
            WorldObjectManager.DestroyEvent += RemoveSynchronizer;
        }

        Instance = this;
        Link.Send(new WorldSyncRequest());
        // A player gets the character controls; a spectator gets the free camera in place of the
        // following one and loses the round counter. Another value would leave controls and
        // cameras as they are.
        switch (ClientExtendedInfo.InGameType)
        {
            case ClientInGameType.Player:
                UIManager?.SetCharacterControls(true);
                UIManager?.SetSpectatorControls(false);
                break;
            case ClientInGameType.Spectator:
                if (FollowCamera != null)
                {
                    FollowCamera.Enabled = false;
                }

                if (SpectatorCamera != null)
                {
                    SpectatorCamera.Enabled = true;
                }

                UIManager?.SetCharacterControls(false);
                if (UIManager?.RoundStartCounter != null)
                {
                    UIManager.RoundStartCounter.ActiveSelf = false;
                }

                UIManager?.SetSpectatorControls(true);
                break;
        }

        // Set last, so Update cannot send the opening requests before the link and the
        // subscriptions are in place.
        _started = true;
    }

    public void Leave() => Leave(MainMenuSceneName);

    public void LeaveToGameOver() => Leave(GameOverScene.NAME);

    public static string MainMenuSceneName => MainMenuScene.NAME;

    /// <summary>
    /// Starts leaving but loads no scene itself: the name travels in the request and comes back in
    /// the approval, where OnPlayerLeaveApproved loads it. Without a proper connection it only
    /// closes the question and clears Instance.
    /// </summary>
    public void Leave(string sceneToLoad)
    {
        CloseLeaveConfirm();
        // Compared first, so that a manager which has since taken over Instance is not cleared by
        // an older one.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }

        if (Link.ConnectedProperly)
        {
            LeaveRequest(sceneToLoad);
        }
    }

    /// <summary>
    /// Asks whether to leave (the Leave button and Escape), one question at a time. The question belongs to this
    /// match: popups outlive their scene, so it is closed once the client leaves the match, or a Yes on the result
    /// screen would ask the lobby to leave a room the player is no longer in.
    /// </summary>
    public void LeaveButton_Click()
    {
        if (_leaveConfirm is not { IsShown: true })
        {
            _leaveConfirm = PopupDialogFacade.Instance.ShowLeaveConfirm(Leave, null);
        }
    }

    /// <summary>Answers an open leave question with No (Escape again, as it opened it).</summary>
    public void CancelLeave() => CloseLeaveConfirm();

    /// <summary>The leave question now open, or null.</summary>
    public PopupMessage? LeaveConfirm => _leaveConfirm is { IsShown: true } ? _leaveConfirm : null;

    /// <summary>
    /// May be called repeatedly: with no question open it does nothing. Leave, CancelLeave and
    /// OnDestroy all go through it.
    /// </summary>
    private void CloseLeaveConfirm()
    {
        _leaveConfirm?.SelfDestroy();
        _leaveConfirm = null;
    }

    public void SpectatorNextRoom_Click()
    {
        // Kept in a static member because this manager goes away with its scene. It is set before
        // Leave, which here heads for the main menu.
        ClientExtendedInfo.SpectatorChangeRoom = SpectatorChangeRoomType.AutoNext;
        Leave();
    }

    public void SpectatorPrevRoom_Click()
    {
        ClientExtendedInfo.SpectatorChangeRoom = SpectatorChangeRoomType.AutoPrev;
        Leave();
    }

    /// <summary>
    /// Creates the marker for the first ball and only retargets it for later ones, so a ball that
    /// is removed and spawned again keeps the same marker.
    /// </summary>
    public void SpawnBallDesignator(Node ball)
    {
        if (_designatorToBall == null)
        {
            ViewTemplate? template = GameplaySettings.Instance.DesignatorToBall;
            Node parent = WorldObjectManager?.ObjectsContainer ?? Node;
            Node? marker = template?.Invoke(parent, "DesignatorToBall");
            // A missing template, a template that returns nothing and a marker without a
            // Designator all end in this exception.
            _designatorToBall = marker?.GetComponent<Designator>() ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Designator scprit not found on {0}", template));
        }

        _designatorToBall.SetTarget(ball);
    }

    public void SpawnCharacterDesignator(Character character)
    {
    }

    /// <summary>
    /// Lets other classes of the client raise the event, since C# allows only the declaring class
    /// to invoke it.
    /// </summary>
    internal void RaiseLocalCharacterMakeGoal() => OnLocalCharacterMakeGoal?.Invoke();

    /// <summary>
    /// Handles the world's spawn event by filing the new view's synchronizer under its kind. For
    /// goals, the ball and characters the first registration wins and a duplicate is not stored; a
    /// new StunClockStick replaces the one before.
    /// </summary>
    public void SetSynchronizer(SpawnedView e)
    {
        Synchronizer? sync = e.SceneObject.GetComponent<Synchronizer>();
        switch ((Code)e.ObjectCode)
        {
            case Code.Goal:
                if (sync != null && !_goalSynchronizers.ContainsKey(e.Id))
                {
                    _goalSynchronizers.Add(e.Id, sync);
                }

                break;
            case Code.Ball:
                // A second ball is ignored until RemoveSynchronizer has cleared the first.
                // Spectators get no marker pointing to the ball.
                if (_ballSynchronizer == null)
                {
                    _ballSynchronizer = sync;
                    if (ClientExtendedInfo.InGameType != ClientInGameType.Spectator)
                    {
                        SpawnBallDesignator(e.SceneObject);
                    }
                }

                break;
            case Code.Character:
                if (sync == null || _playersSynchronizers.ContainsKey(e.Id))
                {
                    Log.Warning("Character synchronizer not found or character already added.", Log.Type.Engine);
                }
                else
                {
                    _playersSynchronizers.Add(e.Id, sync);
                }

                break;
            case Code.StunClockStick:
                _stunStickSynchronizer = sync;
                break;
        }
    }

    /// <summary>
    /// Undoes SetSynchronizer for the ball and for characters. Goals stay in their table, which is
    /// why AimGoalCompass and ShowGoalHit check IsDestroyed before using one.
    /// </summary>
    public void RemoveSynchronizer(SpawnedView e)
    {
        switch ((Code)e.ObjectCode)
        {
            case Code.Ball:
                _ballSynchronizer = null;
                break;
            // The guard itself removes the entry, so the body runs only for an id that was
            // registered.
            case Code.Character when _playersSynchronizers.Remove(e.Id):
                if (e.SceneObject.GetComponent<Character>() != null && _otherPlayersDesignator.Remove(e.Id, out Node? marker))
                {
                    marker.Destroy();
                }

                break;
        }
    }

    /// <summary>
    /// Passes one world snapshot to the synchronizers. Characters, goals and the ball are handled
    /// separately, so one group can be skipped while the others still move, and all receive the
    /// same server timestamp.
    /// </summary>
    public void ParseWorldInfo(WorldInfoEvent w)
    {
        long ts = w.Timestamp.Value;
        IReadOnlyList<Orvane.Gameplay.World.Transmit.CharacterParam> characters = w.Characters.Params;
        // Characters are fed only when the snapshot lists as many as are registered. With 3
        // synchronizers and 4 entries, no character is updated from this snapshot.
        if (_playersSynchronizers.Count == characters.Count)
        {
            for (int i = 0; i < characters.Count; i++)
            {
                Orvane.Gameplay.World.Transmit.CharacterParam c = characters[i];
                if (_playersSynchronizers.TryGetValue(c.ObjectId.Value, out Synchronizer? sync))
                {
                    sync.OnReceiveData(c.Position.Value, ts, c.IsFacingRight.Value, c.IsGrounded.Value);
                }
            }
        }

        IReadOnlyList<Orvane.Gameplay.World.Transmit.GoalParam> goals = w.Goals.Params;
        if (_goalSynchronizers.Count == goals.Count)
        {
            for (int i = 0; i < goals.Count; i++)
            {
                if (_goalSynchronizers.TryGetValue(goals[i].ObjectId.Value, out Synchronizer? sync))
                {
                    // The last two arguments are facing right and grounded, which a goal entry is
                    // not asked for, so both are false.
                    sync.OnReceiveData(goals[i].Position.Value, ts, false, false);
                }
            }
        }

        // The ball has no count check: its data is dropped while no ball synchronizer is
        // registered.
        _ballSynchronizer?.OnReceiveData(w.Ball.Position.Value, ts, false, w.Ball.IsGrounded.Value);
    }

    protected override void Update()
    {
        // Tried each frame, because the goals, the local character and its team become known at
        // different times.
        AimGoalCompass();
        if (!_ready && _started)
        {
            // Set before sending, so the two requests go out once. OnCharacterSpawned handles the
            // setup event that names the player's character.
            _ready = true;
            GameLauncher.SendPlayerReadyToPlay(Link);
            Link.Send(new SetupCharacterInGameRequest());
            Log.Warning("Send: SetupCharacterInGameRequest");
        }
    }

    protected override void OnDestroy()
    {
        CloseLeaveConfirm();
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }

        _myPlayerUserId = -1;
        foreach (IDisposable observer in _observers)
        {
            observer.Dispose();
        }

        _observers.Clear();
        // The world manager may already be destroyed when the scene is torn down, so its events
        // are touched only while it lives.
        if (WorldObjectManager != null && !WorldObjectManager.IsDestroyed)
        {
            WorldObjectManager.SpawnEvent -= SetSynchronizer;
            WorldObjectManager.DestroyEvent -= RemoveSynchronizer;
        }

        if (RoundStartCounter != null && UIManager != null)
        {
            // Removing a handler works only with the same UIManager instance that Begin attached.
            RoundStartCounter.StartWaitAction -= UIManager.HideCharacterUI;
            RoundStartCounter.CountEndAction -= UIManager.ShowCharacterUI;
        }
    }

    private void Observe<T>(Action<T> handler)
        where T : class, Quenk.Network.GameServer.INetworkEvent =>
        _observers.Add(Link.Observe(handler));

    private void OnNextStage(NextStageEvent e)
    {
        StageTimer?.SetStage(e.CurrentStage.Value, e.FinalStage.Value);
        StageTimer?.SetTimer(e.StageTime.Value);
    }

    private void OnPlayerJoined(PlayerJoinedEvent e)
    {
        _myPlayerUserId = e.PlayerUserId.Value;
        Log.Info("OnPlayerJoined = " + _myPlayerUserId);
    }

    private void OnCharacterSpawned(SetupCharacterInGameEvent e)
    {
        Log.Warning("OnCharacterSpawned: SetupCharacterInGameEvent");
        // Run as a routine because the event can arrive before the character's view has been
        // spawned. A null ability list becomes an empty one.
        StartRoutine(SetCameraFollowByCharacter(e.PlayerCharacterObjectId.Value, e.AbilityIds.Value ?? Array.Empty<byte>()));
    }

    private IEnumerator SetCameraFollowByCharacter(int objectId, byte[] abilityIds)
    {
        // Checks once per frame, for as long as the id stays unregistered.
        while (!_playersSynchronizers.ContainsKey(objectId))
        {
            yield return null;
        }

        Camera2DFollow? camera = FollowCamera;
        // A camera that already has a target marks the setup as done, so a repeated event adds
        // neither a second input listener nor new ability buttons. Without a camera the local
        // character is not set here.
        if (camera == null || camera.IsHaveTarget)
        {
            yield break;
        }

        Node view = _playersSynchronizers[objectId].Node;
        camera.Init(view);
        // From here on IsMine recognises the player's character, which decides how OnHideEvent
        // hides objects.
        _myCharacterObjectId = (uint)objectId;
        Character? character = view.GetComponent<Character>();
        character?.TextFollow?.SetColor(true);
        _myCharacter1 = character;
        AbilityManager?.SetupAbilityButtons(abilityIds);
        view.GetComponent<CharacterPlatformerController>()?.AddInputListener();
    }

    private void OnGoalEvent(GoalEvent g)
    {
        ScoreSync?.UpdateScore(g.ScoreFirst.Value, g.ScoreSecond.Value);
        // A sync event only brings the score up to date; the banner, the goal flash and OnGoal are
        // kept for a goal scored just now.
        if (g.SyncEvent.Value)
        {
            return;
        }

        UIManager?.ShowGoalBanner(g, GOAL_BANNER_SECONDS);
        ShowGoalHit(g);
        OnGoal?.Invoke(g);
    }

    /// <summary>Once the player's team is known, the compass points at the goal of the other team.</summary>
    private void AimGoalCompass()
    {
        // Stops when there is no compass, when it is already aimed, or while the player's
        // character or team is unknown; a negative TeamId means no team yet.
        if (GoalCompass == null || GoalCompass.Target != null || _myCharacter1 == null || _myCharacter1.TeamId < 0)
        {
            return;
        }

        foreach (Synchronizer sync in _goalSynchronizers.Values)
        {
            Goal? goal = sync.Node.GetComponent<Goal>();
            if (goal != null && goal.TeamOwnerId != _myCharacter1.TeamId && !sync.Node.IsDestroyed)
            {
                GoalCompass.Target = sync.Node;
                if (GoalCompass.Arrow != null)
                {
                    // Team 0 takes the first colour and any other team the second, so the arrow
                    // has the colour of the goal's owner.
                    GoalCompass.Arrow.Color = ViewTemplates.TeamColors[goal.TeamOwnerId == 0 ? 0 : 1];
                }

                return;
            }
        }
    }

    /// <summary>The goal that was hit flashes in the scoring team's colour and the camera shows it for a moment.</summary>
    private void ShowGoalHit(GoalEvent g)
    {
        foreach (Synchronizer sync in _goalSynchronizers.Values)
        {
            Goal? goal = sync.Node.GetComponent<Goal>();
            // GoalTeamId is matched against the owner of the goal, so it names the team that
            // conceded, not the one that scored.
            if (goal == null || goal.TeamOwnerId != g.GoalTeamId.Value || sync.Node.IsDestroyed)
            {
                continue;
            }

            // The scoring side is therefore the opposite one: a hit on team 0's goal flashes in
            // colour 1, and a hit on another team's in colour 0.
            Color32 scoring = ViewTemplates.TeamColors[g.GoalTeamId.Value == 0 ? 1 : 0];
            sync.Node.Find("GoalFlash")?.GetComponent<Orvane.Client.Visual.GoalFlash>()?.Play(scoring);
            GoalCamera?.Show(sync.Node.WorldPosition);
            return;
        }
    }

    private void OnPlayerSelectTeamEvent(PlayerSelectTeamEvent t)
    {
        int id = t.CharacterObjectId.Value;
        if (WorldObjectManager != null && WorldObjectManager.SpawnedObjects.TryGetValue(id, out Node? view))
        {
            view.GetComponent<Character>()?.SetTeam(t.TeamId.Value);
        }
        else
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "WorldObjectManager not contains object {0}!", id));
        }
    }

    private void OnCharacterStunned(CharacterStunnedEvent s)
    {
        // Only the presence of a view is checked, not whose it is, so the camera shakes for other
        // stunned characters as well as for the player's own.
        if (WorldObjectManager == null || !WorldObjectManager.SpawnedObjects.ContainsKey(s.ObjectId.Value))
        {
            Log.Info("[OnCharacterStunned] Character not found!");
            return;
        }

        CameraShake?.DoShake();
    }

    private void OnHideEvent(ObjectHideEvent h)
    {
        if (!TryGetView(h.ObjectId.Value, out Node? view))
        {
            Log.Warning("[OnHideEvent] Object not found! ObjectId: " + h.ObjectId.Value);
            return;
        }

        BaseDynamicObject? dynamic = view.GetComponent<BaseDynamicObject>();
        if (dynamic == null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "BaseDynamicObject not found in gameObject. Id: {0}", h.ObjectId.Value), Log.Type.Engine);
            return;
        }

        // Three outcomes: a show event restores the object; a hide started by the player's own
        // character, or flagged as partial for all, hides only a part; any other hide removes the
        // whole object from view. If character 7 starts the hide without the flag, its player gets
        // HidePart and the others get Hide.
        if (!h.IsHide.Value)
        {
            dynamic.Show();
        }
        else if (IsMine(h.HideObjectInitiatorId.Value) || h.HidePartForAll.Value)
        {
            dynamic.HidePart();
        }
        else
        {
            dynamic.Hide();
        }
    }

    private void OnSetFreezeEvent(ObjectFreezeEvent f)
    {
        // Only the start of a freeze is handled, since the effect carries its own time-out and
        // needs no end event.
        if (!f.IsFreeze.Value)
        {
            return;
        }

        if (!TryGetView(f.ObjectId.Value, out Node? view))
        {
            Log.Warning("[OnSetFreezeEvent] Object to freeze not found! ObjectId: " + f.ObjectId.Value);
            return;
        }

        Node? effect = GameplaySettings.Instance.FreezeEffectTemplate?.Invoke(view, "FreezeEffect");
        TimedDestroy? timed = effect?.GetComponent<TimedDestroy>();
        if (timed != null)
        {
            // FreezeTime is in milliseconds and the time-out in seconds: 1500 becomes 1.5.
            timed.SetTimeOut(f.FreezeTime.Value / 1000f);
            timed.Destroy();
        }
    }

    private void OnObjectSetScaleEvent(ObjectSetScaleEvent s)
    {
        if (!TryGetView(s.ObjectId.Value, out Node? view))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[OnObjectSetScaleEvent] Object to set scale not found! ObjectId: {0}", s.ObjectId.Value));
            return;
        }

        ViewTransform transform = ViewTransform.Of(view);
        BaseDynamicObject? dynamic = view.GetComponent<BaseDynamicObject>();
        Vector3 current = transform.LocalScale;
        // For a sync event the Y and Z signs come from the object's initial scale, otherwise from
        // its present one. X keeps its present sign in both cases.
        Vector3 baseScale = s.IsSyncEvent.Value && dynamic != null ? dynamic.InitialScale : current;
        float scale = s.Scale.Value;
        // The size is replaced, not multiplied, and only the signs survive: a scale of 2 on (-1.5,
        // 1.5, 1) gives (-2, 2, 2), so a view mirrored on X stays mirrored.
        transform.LocalScale = new Vector3(scale * Sign(current.X), scale * Sign(baseScale.Y), scale * Sign(baseScale.Z));
    }

    /// <summary>
    /// Saves the result in the preferences, which outlive this scene, then hides the HUD, notifies
    /// listeners and schedules the leave. The saving comes first, so the values are in place before
    /// a listener runs or the scene can change.
    /// </summary>
    private void OnRoundOver(RoundOverEvent r)
    {
        PreferenceStorage prefs = Preferences.Storage;
        prefs.SetInt(PreferenceKeys.GAMEOVER_IS_WINNER, r.IsInWinnerTeam.Value ? 1 : 0);
        prefs.SetInt(PreferenceKeys.GAMEOVER_ROUND_OVER_TYPE, r.RoundOverType.Value);
        prefs.SetString(PreferenceKeys.GAMEOVER_ROUND_REWARD_VALUE, r.RecievedReward.Value.ToLetterAbbreviations());
        prefs.SetString(PreferenceKeys.GAMEOVER_ROUND_OVER_SCORE, ScoreSync?.GetScoreText() ?? string.Empty);
        prefs.SetInt(PreferenceKeys.GAMEOVER_LEAVED_GAME, r.IsLeavedGame.Value ? 1 : 0);
        // False when there is no world manager or Store reports failure; the choice of the
        // player's score below depends on it.
        bool matchUpStored = WorldObjectManager != null && ResultMatchUp.Store(_myCharacter1, WorldObjectManager.SpawnedObjects);
        if (UIManager?.OriginCanvas != null)
        {
            UIManager.OriginCanvas.ActiveSelf = false;
        }

        // The name plates have a root of their own (they move after the camera): they go with the HUD.
        if (UIManager?.LowPriorityUIOrigin != null)
        {
            UIManager.LowPriorityUIOrigin.ActiveSelf = false;
        }

        OnRoundOverAction?.Invoke();
        // The delay only starts the leave protocol; the result scene loads once the approval has
        // arrived.
        Invoke(LeaveToGameOver, ROUND_OVER_LEAVE_SECONDS);
        Log.Warning("OnRoundOver");
        // A draw is tested first, so it is reported as such whatever IsInWinnerTeam says.
        string result = r.RoundOverType.Value == (byte)RoundOverEvent.Type.Draw ? "Draw" : r.IsInWinnerTeam.Value ? "Win" : "lose";
        // Finds which score is the player's. With a stored match-up the side flag decides, and 0
        // means left, hence ScoreTeam1; otherwise the character id saved for the left side is
        // compared with the player's own.
        bool leftIsMine = matchUpStored
            ? prefs.GetInt(PreferenceKeys.IS_MY_CHARACTER_ON_RIGHT_SIDE) == 0
            : _myCharacter1 != null && prefs.GetInt(PreferenceKeys.LEFT_CHARACTER_ID) == _myCharacter1.CharacterId;
        AnalyticsManager.Instance?.PushEvent(AnalyticsEvents.GameFinish, new Dictionary<string, object>
        {
            ["game_result"] = result,
            ["player_score"] = (leftIsMine ? ScoreSync?.ScoreTeam1 : ScoreSync?.ScoreTeam2) ?? string.Empty,
        });
        BackgroundSoundManager.Instance?.PlayMainMenu();
    }

    private void LeaveRequest(string scene)
    {
        // Set before the routine starts, because its loop would otherwise end at once.
        _trySendLeaveReq = true;
        _sceneNameForLoad = scene;
        PleaseStandBy.Instance?.Show(null);
        StartRoutine(LeaveReqSender());
    }

    /// <summary>
    /// Sends the leave request up to five times and then offers a restart. An approval clears the
    /// flag, which the loop tests again only after the current wait, so no further request follows
    /// it.
    /// </summary>
    private IEnumerator LeaveReqSender()
    {
        while (_trySendLeaveReq)
        {
            if (_currentTryingToLeave < SUMMARY_TRYING_TO_LEAVE)
            {
                var request = new PlayerLeaveRequest();
                request.SceneNameForLoad.Value = _sceneNameForLoad;
                Link.Send(request);
                Log.Warning("Send: LeaveRequest");
                // The wait is measured on the local millisecond clock and checked once per frame:
                // the request is due again 2000 ms after this one.
                long due = TimeInfo.LocalTimestamp + (long)(LEAVE_RETRY_SECONDS * 1000);
                while (TimeInfo.LocalTimestamp < due)
                {
                    yield return null;
                }

                _currentTryingToLeave++;
                continue;
            }

            PleaseStandBy.Instance?.Hide();
            PopupMessageManager.Instance.NewMessage()
                .SetHeader("ERROR")
                .SetBody("Something went wrong. Game has been reloaded!")
                .AddButton("OK", () =>
                {
                    // The link is closed before scene 0 loads, so start-up does not begin on top
                    // of the old connection.
                    Link.Disconnect();
                    Host.Scenes.LoadScene(StartupScene.INDEX);
                }, PopupButtonStyle.Blue)
                .Show();
            yield break;
        }
    }

    /// <summary>
    /// Ends the leave protocol: stops the sender, hides the waiting window and loads the scene
    /// named in the event, or the main menu when that name is null.
    /// </summary>
    private void OnPlayerLeaveApproved(PlayerLeaveApproveEvent a)
    {
        _trySendLeaveReq = false;
        PleaseStandBy.Instance?.Hide();
        Log.Warning("OnPlayerLeaveApproved");
        Host.Scenes.LoadScene(a.SceneNameForLoad.Value ?? MainMenuSceneName);
    }

    /// <summary>
    /// Also returns false for a view that is still listed but already destroyed. On false the view
    /// is null despite its non-nullable type, so callers must test the result first.
    /// </summary>
    private bool TryGetView(int id, out Node view)
    {
        if (WorldObjectManager != null && WorldObjectManager.SpawnedObjects.TryGetValue(id, out Node? found) && !found.IsDestroyed)
        {
            view = found;
            return true;
        }

        view = null!;
        return false;
    }

    /// <summary>
    /// Zero counts as positive, unlike in Math.Sign, so an axis whose scale is 0 still takes the
    /// new size.
    /// </summary>
    private static float Sign(float value) => value < 0f ? -1f : 1f;
}
