/*
 * Drives the main menu from connecting to loading a match. Begin either picks up a connection that
 * is still alive or calls Connect, which subscribes to the server's events and then starts a login
 * or a registration. Requests leave through MenuServices without waiting; the answers arrive later
 * in the On... handlers, which move MainMenuUI to its next state or load the match scene. A
 * waiting overlay covers login, registration and room search, and the callback given to it decides
 * what follows when no answer comes. The in-process server, the queued notices and their observer
 * are static, so they outlive the launcher.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Client.Analytics;
using IngamePopupMessage;
using Orvane.Client.NativePopupDialog;
using Orvane.Client.UI;
using Orvane.Network;
using Orvane.Network.Lobby;
using Orvane.Server.Launcher;
using Quenk.Client;
using Quenk.Client.Network;
using Quenk.Engine;
using Quenk.Network.GameServer;

namespace Orvane.Client;

/// <summary>
/// The main menu's controller: connects to the chosen server (starting one inside the process for "LOC"),
/// registers a new player through the nickname window or logs in with the stored key (repeated every second
/// until answered), asks for rooms and spectating and shows the lobby's notifications.
/// </summary>
public sealed class GameLauncher : Component
{
    /// <summary>
    /// Used both as the delay before the first login request and as the interval after it, so
    /// nothing is sent in the first second after StartLoginActions.
    /// </summary>
    public const float LOGIN_REPEAT_SECONDS = 1f;

    /// <summary>Lobby notices kept at most while no menu is shown.</summary>
    public const int MAX_PENDING_NOTIFICATIONS = 16;

    /// <summary>
    /// Filled by the handler that OnDestroy leaves behind and emptied by the next launcher's
    /// Subscribe.
    /// </summary>
    private static readonly List<NotificationEvent> _pendingNotifications = new();
    /// <summary>
    /// Static, so a server started by one menu is still known to the next; while it is set, Connect
    /// reuses it instead of starting a second one on the same port.
    /// </summary>
    private static LocalServer? _localServerInstance;

    // The notice observer of the last menu, kept listening while a match or result scene is shown: a quest or
    // tournament reward is paid when the player comes back to the lobby, before the menu scene is loaded again.
    private static ServerEventObserver<NotificationEvent>? _carriedNotifications;
    /// <summary>
    /// The engine the carried observer listened on. Subscribe compares it by reference to decide
    /// whether the queued notices still belong to the current connection.
    /// </summary>
    private static NetworkEngine? _carriedNetwork;

    /// <summary>
    /// The five observers are null until Subscribe makes them together; _loginObserver also serves
    /// as the sign that this has been done.
    /// </summary>
    private ServerEventObserver<SpectatorAsksCallbackEvent>? _spectateObserver;
    private ServerEventObserver<PlayerRoomFoundEvent>? _roomFoundObserver;
    private ServerEventObserver<LoginCallbackEvent>? _loginObserver;
    private ServerEventObserver<RegistrationCallback>? _registrationObserver;
    private ServerEventObserver<NotificationEvent>? _notificationObserver;
    private NicknameRegistration? _nickNameRegScript;
    /// <summary>
    /// False only while a login is waiting for its answer. It starts as true, so a login callback
    /// that arrives before StartLoginActions is ignored.
    /// </summary>
    private bool _loginAnswered = true;
    /// <summary>
    /// Mirrors whether ClientSendLoginRequest is scheduled; it is changed only together with
    /// InvokeRepeating and CancelInvoke.
    /// </summary>
    private bool _loginRepeating;

    /// <summary>The launcher of the menu now shown (the watchdog, lobby windows and the match reach the menu through it).</summary>
    public static GameLauncher? Instance { get; private set; }

    /// <summary>Starts the game server inside the process for "LOC"; tests and ./play --local replace it.</summary>
    public static Func<int, LocalServer> StartLocalServer { get; set; } = port => LocalServer.Start(ProtocolCatalogue.Register(new NetworkOperationFactory()), port);

    /// <summary>
    /// Must be set before Begin, which uses it without a null check.
    /// </summary>
    public MainMenuUI MainMenuUI { get; set; } = null!;

    /// <summary>Shown while a delayed room search waits; hidden on a refused room.</summary>
    public Node? SceneObjectToActivateBeforeSendBet { get; set; }

    /// <summary>Delay before a room search is sent; 0 or less sends at once.</summary>
    public float DelayBeforeSendBetRequestMS { get; set; }

    /// <summary>
    /// Run by ApplyLogin when the server reports that the player has no first character yet, or
    /// after the tutorial if that has to be shown first.
    /// </summary>
    public List<Action> OnFirstBeforeRecieveFirstCharacter { get; } = new();

    /// <summary>
    /// Run by Begin, so actions must be added before the menu starts; the same holds for
    /// OnPlayPressedFromNotMainScene.
    /// </summary>
    public List<Action> OnPlayAgainPressedFromGameOver { get; } = new();

    public List<Action> OnPlayPressedFromNotMainScene { get; } = new();

    /// <summary>The client's parts in use; the application's are made when it starts, so they are looked up on each use.</summary>
    private static MenuServices Services => MenuServices.Current;

    /// <summary>The open nickname window, or null.</summary>
    public NicknameRegistration? NicknameWindow => _nickNameRegScript != null && !_nickNameRegScript.IsDestroyed ? _nickNameRegScript : null;

    public bool IsLoginRepeating => _loginRepeating;

    /// <summary>Login requests sent so far.</summary>
    public int LoginRequestsSent { get; private set; }

    /// <summary>The start of the menu scene.</summary>
    public void Begin()
    {
        Instance = this;
        MainMenuUI.OnStateChanged += OnMenuStateChanged;
        // Coming back from a match with the connection still up, the menu goes straight to LoginIn
        // and sends no login. Otherwise it shows Disconnected and connects to the server chosen in
        // the settings.
        if (MenuServices.ClientStarted && Services.ConnectedProperly)
        {
            Subscribe();
            MainMenuUI.Navigation_SetState(MainMenuNavigationStates.LoginIn);
        }
        else
        {
            MainMenuUI.Navigation_SetState(MainMenuNavigationStates.Disconnected);
            Connect(NetworkSettings.Instance.ClientServerId);
        }

        // Steps a spectator to a neighbouring room: from room 7, AutoNext asks for 8 and the other
        // direction for 6. A step back from 0 gives -1, the value for no room, which
        // SendSpectateRequest does not send.
        if (ClientExtendedInfo.CurrentRoomId != -1 && ClientExtendedInfo.SpectatorChangeRoom != SpectatorChangeRoomType.None)
        {
            ClientExtendedInfo.CurrentRoomId += ClientExtendedInfo.SpectatorChangeRoom == SpectatorChangeRoomType.AutoNext ? 1 : -1;
            SendSpectateRequest(ClientExtendedInfo.CurrentRoomId);
        }

        // Reset on each start of the menu, so one press leads to one step and not to another when
        // the menu is next loaded.
        ClientExtendedInfo.SpectatorChangeRoom = SpectatorChangeRoomType.None;
        if (ClientExtendedInfo.IsPlayAgainPressed)
        {
            Raise(OnPlayAgainPressedFromGameOver);
            // Cleared only after the actions have run, so they can still read the flag as set.
            ClientExtendedInfo.IsPlayAgainPressed = false;
        }

        if (ClientExtendedInfo.IsPlayPressedFromNotMainScene)
        {
            Raise(OnPlayPressedFromNotMainScene);
            ClientExtendedInfo.IsPlayPressedFromNotMainScene = false;
        }
    }

    /// <summary>Connects to the server of that id and then logs in or registers.</summary>
    public void Connect(string serverId)
    {
        Log.Warning("Connect(ConnectButton): serverId = " + serverId, Log.Type.Engine);
        // With a connection already up, nothing below runs: no new subscription, login or
        // registration is started.
        if (Services.ConnectedProperly)
        {
            return;
        }

        NetworkSettings settings = NetworkSettings.Instance;
        ServerInfo? info = settings.GetServerInfo(serverId);
        if (info == null)
        {
            Log.Warning("ServerInfo is null. Connect to server been aborted.", Log.Type.Engine);
            return;
        }

        // The in-process server is started only for the local id, when none is running yet and the
        // settings allow it. A local server that runs already, or outside this process, is reached
        // by address alone.
        bool local = info.Id == ServerInfo.LOCAL_ID;
        settings.SetLocalGameServerMode(local);
        Log.Warning("Connect(ConnectButton): serverInfo Id = " + info.Id, Log.Type.Engine);
        if (!local || _localServerInstance != null || !settings.StartInProcessServer)
        {
            settings.ServerEndPoint = local ? NetAssist.LocalHostIP : info.IP;
            Log.Warning("Connect(ConnectButton): serverInfo IpAdress = " + settings.ServerEndPoint, Log.Type.Engine);
        }
        else
        {
            settings.ServerEndPoint = NetAssist.LocalHostIP;
            // The server is started before the client connects further down, so there is something
            // to answer on that port.
            _localServerInstance = StartLocalServer(settings.ServerPort);
            // Hands the stop to the application. The method is static, so it still works after
            // this launcher is destroyed.
            ClientApplication.StopInProcessServer = StopLocalServer;
        }

        // StartClient also starts the connection, so it is called once per process and later
        // connects only restart the connection. The flag is set first, so code running inside
        // StartClient already sees the client as started.
        if (MenuServices.ClientStarted)
        {
            Services.Connection.StartConnection();
        }
        else
        {
            MenuServices.ClientStarted = true;
            Services.StartClient();
        }

        // Events are decoded once per frame on this thread, so none is missed by subscribing once the client runs.
        Subscribe();
        // A watcher left from an earlier connect is reused; a node for it is created only when
        // there is none. Stopping before starting makes its check begin anew.
        ConnectionWatcher? watcher = Services.Watcher ?? Host.Scenes.CreateNode("ConnectionWatcher").AddComponent<ConnectionWatcher>();
        watcher.StopCheck();
        watcher.StartCheck();

        string key = AccountKeyStore.Read();
        // A key of any other length counts as no account and leads to the nickname window. The
        // connection may still be coming up here: the login repeat skips its turns until it is
        // ready.
        if (key.Length == AccountKeyStore.KEY_LENGTH)
        {
            StartLoginActions(key);
        }
        else
        {
            StartRegistrationActions();
        }
    }

    /// <summary>Closes the connection and shows the menu as disconnected; nothing when not connected.</summary>
    public void Disconnect()
    {
        if (!Services.ConnectedProperly)
        {
            return;
        }

        // The observers stay subscribed, so a later Connect by the same launcher finds
        // _loginObserver set and keeps the handlers it has.
        Services.Connection.SetConnectionInvalid();
        MainMenuUI.Navigation_SetState(MainMenuNavigationStates.Disconnected);
        Services.Watcher?.StopCheck();
    }

    /// <summary>
    /// Only records the choice and sends nothing; SendFindMeRoomRequest reads the join data when
    /// the search leaves.
    /// </summary>
    public void SelectBet_buttonClick(SelectBetButton button)
    {
        MenuModel.Current.Bet.Value = button.BetType;
        ClientExtendedInfo.SelectedPlayerJoinData.GameRoundType = button.GameRoundType;
    }

    /// <summary>
    /// Also handed to the overlay as its time-out callback, so an unanswered search starts again
    /// from here, including the delay.
    /// </summary>
    public void CheckAndSendFindMeRoomRequest()
    {
        Log.Info("CheckAndSendFindMeRoomRequest", Log.Type.Client);
        if (DelayBeforeSendBetRequestMS > 0)
        {
            StartRoutine(DelayedSend());
        }
        else
        {
            SendFindMeRoomRequest();
        }
    }

    /// <summary>Spectates the room whose id is typed in <paramref name="input"/>.</summary>
    public void ClientAsksSpectate(TextField input)
    {
        if (input.Text.Length == 0)
        {
            return;
        }

        // Text that is no whole number, or one too large for an int, becomes -1 and is dropped by
        // SendSpectateRequest: "12" asks for room 12, "abc" asks for nothing.
        SendSpectateRequest(int.TryParse(input.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : -1);
    }

    /// <summary>Reports the player ready on the match's link (the same connection the menu uses), when the match scene starts.</summary>
    public static void SendPlayerReadyToPlay(IRoomLink link) => link.Send(new PlayerReadyToPlay());

    public void SendRequestForResetProgress()
    {
        Services.Send(new ResetProgress());
        // ApplyLogin takes 0 as tutorial not seen, so the next login plays it again.
        Preferences.Storage.SetInt(PreferenceKeys.TUTORIAL_PROGRESS, 0);
    }

    /// <summary>Stops the in-process server (the client's quit).</summary>
    public static void StopLocalServer()
    {
        _localServerInstance?.Stop();
        // Clearing the field lets a later Connect start a new server; calling this with none
        // running does nothing.
        _localServerInstance = null;
    }

    protected override void OnDestroy()
    {
        _spectateObserver?.Unsubscribe();
        _roomFoundObserver?.Unsubscribe();
        _loginObserver?.Unsubscribe();
        _registrationObserver?.Unsubscribe();
        // Null when this menu never subscribed; then there is no observer to carry over and the
        // static fields stay as they are.
        if (_notificationObserver != null)
        {
            _notificationObserver.Unsubscribe();
            // The handler is swapped for a static one that captures nothing, so notices are queued
            // without calling into, or keeping alive, the destroyed launcher.
            _notificationObserver.Subscribe(static e =>
            {
                // When the queue is full the new notice is dropped and the 16 oldest are kept.
                if (_pendingNotifications.Count < MAX_PENDING_NOTIFICATIONS)
                {
                    _pendingNotifications.Add(e);
                }
            });
            _carriedNotifications = _notificationObserver;
            _carriedNetwork = Services.Network;
            _notificationObserver = null;
        }

        // A newer menu may have set Instance already; it must not be cleared by the old one's end.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void Subscribe()
    {
        // Begin and Connect can both lead here. Without this check a second call would create a
        // second set of observers next to the first and each event would be handled twice.
        if (_loginObserver != null)
        {
            return;
        }

        NetworkEngine network = Services.Network;
        // The carried observer is stopped before the new one subscribes; otherwise one notice
        // could be both queued and shown.
        _carriedNotifications?.Unsubscribe();
        _carriedNotifications = null;
        if (!ReferenceEquals(_carriedNetwork, network))
        {
            // Told on another connection (a client made anew): not this player's to see.
            _pendingNotifications.Clear();
        }

        _carriedNetwork = null;
        _spectateObserver = new ServerEventObserver<SpectatorAsksCallbackEvent>(network);
        _roomFoundObserver = new ServerEventObserver<PlayerRoomFoundEvent>(network);
        _loginObserver = new ServerEventObserver<LoginCallbackEvent>(network);
        _registrationObserver = new ServerEventObserver<RegistrationCallback>(network);
        _notificationObserver = new ServerEventObserver<NotificationEvent>(network);
        _spectateObserver.Subscribe(OnSpectatorAsks);
        _roomFoundObserver.Subscribe(OnRoomFound);
        _loginObserver.Subscribe(OnRecieveLoginCallback);
        _registrationObserver.Subscribe(OnRegistrationCallback);
        _notificationObserver.Subscribe(OnNotification);

        // What the lobby told while no menu was shown (a reward paid on the way back from a match), shown now.
        NotificationEvent[] pending = _pendingNotifications.ToArray();
        // Emptied before the loop, so a notice handed over here is not shown again by a later
        // menu.
        _pendingNotifications.Clear();
        foreach (NotificationEvent e in pending)
        {
            OnNotification(e);
        }
    }

    private static void Raise(List<Action> actions)
    {
        // Iterates over a copy, because an action may add to or remove from the list while it
        // runs; such changes count from the next Raise.
        foreach (Action action in actions.ToArray())
        {
            action();
        }
    }

    private static void HideOverlay() => MenuOverlay.Hide();

    /// <summary>
    /// The action is what happens when the overlay closes by itself after its time; HideOverlay is
    /// called by the handlers once an answer is there.
    /// </summary>
    private void ShowOverlay(Action? onAutoClose) => MenuOverlay.Show(Host, onAutoClose);

    private void OnMenuStateChanged(MainMenuNavigationStates state)
    {
        if (state == MainMenuNavigationStates.LoginIn)
        {
            Game.Client.Sound.BackgroundSoundManager.Ensure(Host).PlayMainMenu();
        }
    }

    private void StartRegistrationActions()
    {
        MainMenuUI.HideCanvas();
        NicknameRegistration window = UISettings.Instance.RegistrationCanvas(Node.Host.Scenes.ActiveScene!);
        // The window can come back already destroyed, as NicknameRegistration.Create does for a
        // player marked as registered before. The menu hidden above must then be shown again, or
        // the screen would stay without either.
        if (window.IsDestroyed || window.Node.IsDestroyed)
        {
            MainMenuUI.ShowCanvas();
            return;
        }

        // Kept so that OnRegistrationCallback can close the window once the server accepts; until
        // then it stays open.
        _nickNameRegScript = window;
        window.OnApproveAction += SendRegistrationRequest;
    }

    /// <summary>
    /// Runs from the window's approve event. The window has stored the nickname in the preferences
    /// by then, and StartLoginActions reads it from there after a successful registration.
    /// </summary>
    private void SendRegistrationRequest(string nickname)
    {
        ShowOverlay(() => PopupDialogFacade.Instance.ShowInfo("Can't recieve callback for registration. Please try again!", null));
        var request = new RegistrationRequest();
        request.Nickname.Value = nickname;
        if (!Services.Send(request))
        {
            // Not connected yet: the overlay's time-out tells the player to try again.
            Log.Warning("Registration waits for the connection", Log.Type.Engine);
        }
    }

    private void OnRegistrationCallback(RegistrationCallback e)
    {
        HideOverlay();
        var result = (RegistrationResult)e.Result.Value;
        switch (result)
        {
            case RegistrationResult.Succes:
                // Connected and registered: the login follows, so the connecting screen and its Connect button are not shown again.
                MainMenuUI.Navigation_SetState(MainMenuNavigationStates.Connected);
                MainMenuUI.ShowCanvas();
                AccountKeyStore.Write(e.SecretKey.Value ?? string.Empty);
                // The key is read back from the store, so this login uses exactly what the next
                // start of the program will find.
                StartLoginActions(AccountKeyStore.Read());
                // From now on NicknameRegistration.Create removes its window at once, until
                // ResetAccount deletes the preferences.
                NicknameRegistration.SetIsShown();
                _nickNameRegScript?.DestroyMe();
                _nickNameRegScript = null;

                // The account is the key and the nickname: both are on disk now, whatever ends the program later.
                Preferences.Storage.Save();
                break;
            // The window is left open in these cases, so the player can change the nickname and
            // approve again.
            case RegistrationResult.Failed:
            case RegistrationResult.InvalidNickname:
            case RegistrationResult.NicknameAlreadyExist:
            case RegistrationResult.SomethingWentWront:
                PopupDialogFacade.Instance.ShowInfo(string.Format(CultureInfo.InvariantCulture, "Registration result is {0}. Please try again!", result), null);
                break;
        }
    }

    internal void StartLoginActions(string key)
    {
        ClientExtendedInfo.AccountCryptedSecretKey = key;
        ClientExtendedInfo.LocalPlayerName = Preferences.Storage.GetString(PreferenceKeys.LOCAL_STORED_NICKNAME, "Player");
        // Arms OnRecieveLoginCallback, which throws away answers while this is true; it must be
        // false before a request can be answered.
        _loginAnswered = false;
        StartLoginRepeat();
    }

    private void StartLoginRepeat()
    {
        // Cancels a repeat that may still be scheduled, so calling this twice does not send two
        // requests a second.
        CancelInvoke(nameof(ClientSendLoginRequest));
        _loginRepeating = true;
        InvokeRepeating(ClientSendLoginRequest, LOGIN_REPEAT_SECONDS, LOGIN_REPEAT_SECONDS);
    }

    /// <summary>
    /// Used after an answer was handled. Unlike a bare StartLoginRepeat it must reset
    /// _loginAnswered, or the answer to the new try would be discarded as a duplicate.
    /// </summary>
    private void RetryLogin()
    {
        _loginAnswered = false;
        StartLoginRepeat();
    }

    private void ResetAccount()
    {
        // Deletes the mark of an earlier registration along with the rest. With the mark kept, the
        // nickname window would remove itself and no new account could be made.
        Preferences.Storage.DeleteAll();
        AccountKeyStore.Delete();
        StartRegistrationActions();
    }

    private void StopLoginRepeat()
    {
        CancelInvoke(nameof(ClientSendLoginRequest));
        _loginRepeating = false;
    }

    private void ClientSendLoginRequest()
    {
        // Ends the repeat rather than skipping one turn while the watcher shows its dialog;
        // sending resumes only through StartLoginRepeat.
        if (Services.Watcher is { IsShowDialog: true })
        {
            StopLoginRepeat();
            return;
        }

        // A login goes to the lobby, which an unauthorized peer has not reached: wait for the next second.
        if (!Services.ConnectedProperly)
        {
            return;
        }

        // Shown again on each repeat, always with the same time-out callback.
        ShowOverlay(OnLoginUnanswered);
        Log.Warning("Send: ClientSendLoginRequest", Log.Type.Engine);
        var request = new LoginRequest();
        request.AccountCryptedSecretKey.Value = ClientExtendedInfo.AccountCryptedSecretKey;
        request.Nickname.Value = ClientExtendedInfo.LocalPlayerName;
        if (Services.Send(request))
        {
            LoginRequestsSent++;
        }
    }

    // The overlay gives up after its time: the player gets the login-failed choice instead of a screen without a way out.
    private void OnLoginUnanswered()
    {
        // The overlay can run out after the answer was handled; the failure dialog must not appear
        // then.
        if (_loginAnswered)
        {
            return;
        }

        StopLoginRepeat();
        // Trying again needs only StartLoginRepeat, because _loginAnswered is still false. For the
        // same reason a late answer that arrives while the dialog is open is still accepted.
        PopupDialogFacade.Instance.ShowLoginFailed(StartLoginRepeat, null);
    }

    internal void OnRecieveLoginCallback(LoginCallbackEvent e)
    {
        // Runs even for duplicates. If requests went out after 1, 2 and 3 seconds and the first
        // answer comes after 3.5, that one stops the repeat and is handled; the other two answers
        // find _loginAnswered true and return below.
        StopLoginRepeat();
        HideOverlay();
        if (_loginAnswered)
        {
            // The answer to a repeat of a login already answered: handled once.
            return;
        }

        var result = (LoginResult)e.Result.Value;
        switch (result)
        {
            case LoginResult.Succes:
                _loginAnswered = true;
                ApplyLogin(e);
                break;
            case LoginResult.InvalidSecretKey:
                _loginAnswered = true;
                PopupDialogFacade.Instance.ShowMessage("WARNING", "Stored account key is invalid, try again or reset data and create new account.",
                    ("Try again", PopupButtonStyle.Green, RetryLogin),
                    ("Reset", PopupButtonStyle.Blue, ResetAccount));
                Log.Error(string.Format(CultureInfo.InvariantCulture, "OnRecieveLoginCallback: Result = {0}!", result));
                break;
            case LoginResult.Failed:
                _loginAnswered = true;
                // Drops the connection, stops the watcher and shows the menu as disconnected
                // before the dialog opens over it.
                Disconnect();
                PopupDialogFacade.Instance.ShowLoginFailed(() =>
                {
                    _loginAnswered = false;
                    ClientSendLoginRequest();
                }, null);
                Log.Error(string.Format(CultureInfo.InvariantCulture, "OnRecieveLoginCallback: Result = {0}!", result));
                break;
        }
    }

    private void ApplyLogin(LoginCallbackEvent e)
    {
        // Rebuilt from the answer on each login, so characters from an earlier account do not
        // remain. Entries are keyed by id: a repeated id keeps the last one, and missing abilities
        // become an empty array.
        ClientExtendedInfo.CharactersToSelect.Clear();
        foreach (var character in e.CharactersInfo.Params)
        {
            byte id = character.Id.Value;
            ClientExtendedInfo.CharactersToSelect[id] = new ClientExtendedInfo.CharactersData(id, character.IsAvaliable.Value, character.AbilityIds.Value ?? Array.Empty<byte>());
        }

        Preferences.Storage.SetInt(PreferenceKeys.LOCAL_PLAYER_SELECTED_CHARACTER_ID, e.SelectedCharacterId.Value);
        Preferences.Storage.SetInt(PreferenceKeys.LOCAL_PLAYER_SELECTED_CHARACTER_GRADE, e.SelectedCharacterGrade.Value);
        Preferences.Storage.SetInt(PreferenceKeys.LOCAL_PLAYER_SELECTED_CHARACTER_LEVEL, e.SelectedCharacterLevel.Value);
        MenuModel.Current.Character.Value = e.SelectedCharacterId.Value;
        string date = e.EnterDate.Value ?? string.Empty;
        // The invariant format is tried first, so a text starting 03/04 is read as month 3, day 4
        // on any machine; the machine's own culture is only the fallback. If both fail,
        // PlayerEnterDate keeps its former value.
        if (DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime entered)
            || DateTime.TryParse(date, CultureInfo.CurrentCulture, DateTimeStyles.None, out entered))
        {
            ClientExtendedInfo.PlayerEnterDate = entered;
        }

        AnalyticsManager.Instance?.PushEvent("Launch", new Dictionary<string, object> { ["session_number"] = e.SessionNumber.Value });
        MainMenuUI.Navigation_SetState(MainMenuNavigationStates.LoginIn);
        bool noFirstCharacter = e.IsNotRecieveFirstCharacter.Value;
        // A missing value counts as 0. The tutorial comes first and takes the first-character
        // actions with it, so that they do not run over the video; without a tutorial they run at
        // once.
        if (Preferences.Storage.GetInt(PreferenceKeys.TUTORIAL_PROGRESS, 0) == 0)
        {
            SpawnTutorial(noFirstCharacter ? () => Raise(OnFirstBeforeRecieveFirstCharacter) : null);
        }
        else if (noFirstCharacter)
        {
            Raise(OnFirstBeforeRecieveFirstCharacter);
        }
    }

    private void SpawnTutorial(Action? additionalEventOnSkipOrComplete)
    {
        // Mutes the background music for the length of the video; Done turns it on again.
        Preferences.Storage.SetInt(PreferenceKeys.BACKGROUND_MUSIC_MUTE, 1);
        VideoTutorial tutorial = UISettings.Instance.VideoTutorial(Host.Scenes.ActiveScene!);
        // Shared by completing and skipping. The progress is written only here, so a tutorial
        // broken off by closing the program is shown again at the next login.
        void Done()
        {
            Preferences.Storage.SetInt(PreferenceKeys.BACKGROUND_MUSIC_MUTE, 0);
            Preferences.Storage.SetInt(PreferenceKeys.TUTORIAL_PROGRESS, 1);
            Preferences.Storage.Save();
            additionalEventOnSkipOrComplete?.Invoke();
        }

        tutorial.OnComplete += Done;
        tutorial.OnSkip += Done;
    }

    private System.Collections.IEnumerator DelayedSend()
    {
        var watch = Stopwatch.StartNew();
        if (SceneObjectToActivateBeforeSendBet != null)
        {
            SceneObjectToActivateBeforeSendBet.ActiveSelf = true;
        }

        while (true)
        {
            yield return new Quenk.Client.Timing.YieldWaitForMilliseconds(100);
            Log.Info(watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture), Log.Type.Client);
            // Checked only about every 100 ms, so the search leaves at the first check at or after
            // the delay: with a delay of 250 the checks at about 100 and 200 pass and the one at
            // about 300 sends.
            if (watch.ElapsedMilliseconds >= DelayBeforeSendBetRequestMS)
            {
                watch.Stop();
                SendFindMeRoomRequest();
                yield break;
            }
        }
    }

    private void SendFindMeRoomRequest()
    {
        Log.Info("SendFindMeRoomRequest", Log.Type.Client);
        ShowOverlay(CheckAndSendFindMeRoomRequest);
        // Read when the search is sent, not when the button was pressed, so a choice changed
        // during the delay still counts.
        ClientExtendedInfo.PlayerJoinData join = ClientExtendedInfo.SelectedPlayerJoinData;
        var request = new FindMeRoomRequest();
        request.RoomType.Value = (byte)join.GameRoundType;
        request.MapId.Value = (int)ClientExtendedInfo.SelectedMapId;
        request.CharacterId.Value = join.CharacterId;
        request.BetType.Value = (byte)join.BetType;
        request.LeagueId.Value = join.LeagueId;
        Services.Send(request);
        AnalyticsManager.Instance?.PushEvent(AnalyticsEvents.Bet, BetEvent(join, ClientExtendedInfo.PlayerEnterDate));
    }

    /// <summary>The "Bet" event's parameters: the league and the bet type as bytes, the month (1 to 12) of the player's first entry (today's before the login told it).</summary>
    private static Dictionary<string, object> BetEvent(ClientExtendedInfo.PlayerJoinData join, DateTime? entered) => new()
    {
        ["league"] = join.LeagueId,
        ["bet"] = (byte)join.BetType,
        ["cohort_month"] = (entered ?? DateTime.UtcNow).Month,
    };

    private void OnRoomFound(PlayerRoomFoundEvent e)
    {
        HideOverlay();
        Log.Info("Send OnRoomFound", Log.Type.Client);
        switch ((PlayerRoomFoundEvent.ResultVariants)e.Result.Value)
        {
            case PlayerRoomFoundEvent.ResultVariants.Found:
                // Role and room id are set before the scene is loaded, so they are in place when
                // the match starts. Begin later uses the room id for stepping between spectated
                // rooms.
                ClientExtendedInfo.InGameType = ClientInGameType.Player;
                ClientExtendedInfo.CurrentRoomId = e.RoomId.Value;
                byte league = ClientExtendedInfo.SelectedPlayerJoinData.LeagueId;
                // Keeps the highest league played: with 3 stored, a match in league 2 changes
                // nothing and one in league 5 stores 5.
                if (league > Preferences.Storage.GetInt(PreferenceKeys.MAX_PLAYED_LEAGUE, 0))
                {
                    Preferences.Storage.SetInt(PreferenceKeys.MAX_PLAYED_LEAGUE, league);
                }

                LoadMatchScene(e.SceneName.Value ?? string.Empty);
                break;
            case PlayerRoomFoundEvent.ResultVariants.NotFound:
                BackToBets();
                PopupDialogFacade.Instance.ShowRoomNotFound(null, null);
                break;
            case PlayerRoomFoundEvent.ResultVariants.NotEnoughMoney:
                BackToBets();
                PopupDialogFacade.Instance.ShowNotEnoughMoney(null, null);
                break;
            case PlayerRoomFoundEvent.ResultVariants.CharacterLocked:
                BackToBets();
                PopupDialogFacade.Instance.ShowInfo("The selected character is locked! Please unlock selected character and try again.", null);
                break;
        }
    }

    /// <summary>
    /// Takes back what DelayedSend switched on and returns to the choice of bet, so the player can
    /// search again after a refusal.
    /// </summary>
    private void BackToBets()
    {
        if (SceneObjectToActivateBeforeSendBet != null)
        {
            SceneObjectToActivateBeforeSendBet.ActiveSelf = false;
        }

        MainMenuUI.Navigation_SetState(MainMenuNavigationStates.SelectBetValue);
    }

    private void SendSpectateRequest(int roomId)
    {
        if (roomId == -1)
        {
            return;
        }

        var request = new PlayerAsksSpectateRequest();
        request.RoomId.Value = roomId;
        Services.Send(request);
    }

    private void OnSpectatorAsks(SpectatorAsksCallbackEvent e)
    {
        // The room may have ended or never existed, as the id was typed or counted up or down; the
        // player is then told so and stays in the menu.
        if (e.RoomExists.Value)
        {
            ClientExtendedInfo.InGameType = ClientInGameType.Spectator;
            ClientExtendedInfo.CurrentRoomId = e.RoomId.Value;
            LoadMatchScene(e.SceneName.Value ?? string.Empty);
            return;
        }

        PopupDialogFacade.Instance.ShowRoomNotFound(null);
        MainMenuUI.Navigation_SetState(MainMenuNavigationStates.LoginIn);
        Log.Info("Room not found!", Log.Type.Client);
    }

    private void LoadMatchScene(string sceneName)
    {
        // A scene registered under the server's name wins; otherwise the name is looked up among
        // the maps. When neither knows it, only a warning is logged and the menu stays.
        if (Host.Scenes.IsRegistered(sceneName))
        {
            Host.Scenes.LoadScene(sceneName);
        }
        else if (MapView.FindByScene(sceneName) is { } map)
        {
            // Every map plays in the one match scene, built for the map the room runs.
            MatchScene.NextMap = map.MapId;
            // Must follow the setting of NextMap, since the scene is built for the map found
            // there.
            Host.Scenes.LoadScene(MatchScene.INDEX);
        }
        else
        {
            Log.Warning("No match scene named " + sceneName + " in this client", Log.Type.Engine);
        }
    }

    private void OnNotification(NotificationEvent e)
    {
        var type = (NotificationTypes)e.NotificationType.Value;
        Log.Info(">>> Client: " + type, Log.Type.Client);
        // The amount is the first argument as text; with no arguments, or a null one, the message
        // is shown with the amount left blank.
        string amount = e.Args.Count > 0 ? e.Args.Params[0].Value ?? string.Empty : string.Empty;
        // Handles live notices and those queued between menus alike; types other than these two
        // are only logged.
        switch (type)
        {
            case NotificationTypes.DailyTournamentReward:
                PopupDialogFacade.Instance.ShowMessage("Prize", "You have received a reward of " + amount + " crystals for participating in the daily tournament!", ("OK", PopupButtonStyle.Green, null));
                break;
            case NotificationTypes.DailyQuestReward:
                PopupDialogFacade.Instance.ShowMessage("Reward", "You have received a reward of " + amount + " crystals for complete some daily quest!", ("OK", PopupButtonStyle.Green, null));
                break;
        }
    }
}
