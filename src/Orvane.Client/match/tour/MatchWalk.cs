using System.Globalization;
using Orvane.Client.UI;
using Orvane.General.MetaGame;
using Orvane.Network.Room;
using PleaseStandByWindow;
using Quenk.Client;
using Quenk.Client.Network;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// A scripted walk of a new player in the real window, by clicks only: types a nickname, reads the tutorial to its
/// end, takes the first character from the gift window that opens by itself without a close button, presses PLAY,
/// places the smallest bet of the first league, plays the match against bots with a scripted input (running,
/// jumping, the abilities) and returns to the menu from the result screen, writing screenshots of the match, an
/// ability effect, a goal (when one happens) and the result screen; back in the menu it checks the balance the rules
/// give after the match (the balance before the bet, less the bet, plus the round's reward). It plays on, match after
/// match, until the menu tells a completed daily quest's reward and it acknowledges it: a new player's quests ask for
/// one to three matches or bets, so by the third match one is done. No step opens a window or sends a request that a
/// player's click would not. Used to make the pictures of the README, and by the tests on a virtual display with a
/// short match.
/// </summary>
public sealed class MatchWalk : Component
{
    /// <summary>
    /// Seconds a step of the walk may go without getting on before the walk gives up and says where it stood: a menu
    /// step, or a match in which no stage runs. A match's own length does not count, so a full-length match (the
    /// shipped content's three minutes) walks as well as the tests' short one.
    /// </summary>
    public const double STUCK_SECONDS = 90;

    /// <summary>Matches played at most while waiting for a daily quest's reward.</summary>
    public const int MAX_MATCHES = 3;

    private const string QUEST_REWARD_TEXT = "for complete some daily quest!";

    /// <summary>
    /// Seconds the walk waits in the menu, once the balance is right, for a daily quest's reward to be told before it
    /// plays on: short while another match may follow (a reward told late is seen while the next bet is chosen), longer
    /// after the last one.
    /// </summary>
    private const double QUEST_REWARD_WAIT_SECONDS = 3;
    private const double LAST_QUEST_REWARD_WAIT_SECONDS = 15;

    /// <summary>Seconds the result screen is looked at: the first time long enough for its screenshot to settle.</summary>
    private const double FIRST_RESULT_SECONDS = 2.5;
    private const double RESULT_SECONDS = 1;

    private readonly ScriptedInput _input = new();
    private string _folder = string.Empty;
    private Action<bool>? _done;
    private double _elapsed;
    private double _phaseTime;
    private double _sinceProgress; // seconds since the phase began, or since a stage of the match last ran
    private Phase _phase = Phase.Register;
    private int _betStep;
    private int _tutorialPages;
    private bool _questRewardSeen;
    private bool _balanceChecked;
    private double _menuTime; // back on the menu's home screen, idle
    private double _balanceCheckedAt; // _menuTime when the balance was found right
    private int _matches;
    private bool _matchShot;
    private bool _abilityShot;
    private bool _goalShot;
    private double _abilityDue = -1;
    private double _goalDue = -1;
    private bool _capturing;
    private bool _ok = true;
    private GameManager? _bound;
    private double _stageRunning;
    private long? _softBeforeBet;
    private long _betCost;
    private long? _reward;
    private ServerEventObserver<RoundOverEvent>? _roundOver;

    private enum Phase
    {
        Register,
        Tutorial,
        Gift,
        Bet,
        Match,
        Result,
        Back,
    }

    public static void Arm(EngineHost host, string folder, Action<bool> done)
    {
        Directory.CreateDirectory(folder);
        Node node = host.Scenes.CreateNode("MatchWalk");
        node.KeepAcrossScenes();
        MatchWalk walk = node.AddComponent<MatchWalk>();
        walk._folder = folder;
        walk._done = done;
        host.Captured += walk.OnCaptured;
    }

    private static MainMenu? Menu => MainMenu.Current is { IsDestroyed: false } m ? m : null;

    private static bool Idle => PleaseStandBy.Instance?.IsShown != true;

    protected override void Update()
    {
        _elapsed += Host.DeltaTime;
        _phaseTime += Host.DeltaTime;
        _sinceProgress += Host.DeltaTime;
        if (_sinceProgress > STUCK_SECONDS)
        {
            Complain("Match walk gave up in phase " + _phase + ", stuck for " + STUCK_SECONDS + " s");
            _ok = false;
            Finish();
            return;
        }

        if (ConnectionWatcher.Instance?.IsShowDialog == true)
        {
            Complain("Match walk lost its connection in phase " + _phase);
            _ok = false;
            Finish();
            return;
        }

        if (_capturing)
        {
            return;
        }

        // Once a bet is placed, a daily quest's reward may be told at any moment (late ones too): the message box holds
        // the screen, and a player reads it and presses its OK before anything else.
        if (_phase >= Phase.Bet)
        {
            AcknowledgeQuestReward();
        }

        switch (_phase)
        {
            case Phase.Register:
                if (Menu?.Launcher.NicknameWindow != null && MenuServices.Current.ConnectedProperly && _phaseTime > 0.5)
                {
                    // What the player types, then the approve button.
                    Menu.Launcher.NicknameWindow.Input.Text = "Walker" + System.Random.Shared.Next(1000, 9999);
                    if (Press("NicknameApprove"))
                    {
                        Say("Walk registered a nickname");
                        Next(Phase.Tutorial);
                    }
                }

                break;
            case Phase.Tutorial:
                ReadTutorial();
                break;
            case Phase.Gift:
                TakeFirstGift();
                break;
            case Phase.Bet:
                Bet();
                break;
            case Phase.Match:
                Play();
                break;
            case Phase.Result:
                if (_matches <= 1 && _phaseTime > FIRST_RESULT_SECONDS)
                {
                    Shoot("result");
                    Next(Phase.Back);
                }
                else if (_matches > 1 && _phaseTime > RESULT_SECONDS)
                {
                    Next(Phase.Back);
                }

                break;
            case Phase.Back:
                Back();
                break;
        }
    }

    // From the result screen to the menu: the balance the rules give, then the quest reward told there, or another match.
    private void Back()
    {
        if (Host.Scenes.ActiveScene?.BuildIndex == GameOverScene.INDEX && !Host.Scenes.IsLoadPending)
        {
            Press("ToMenuButton");
            return;
        }

        MainMenu? menu = Menu;
        if (menu == null || menu.UI.CurrentState != MainMenuNavigationStates.LoginIn || !Idle)
        {
            return;
        }

        _menuTime += Host.DeltaTime;
        if (_menuTime < 1)
        {
            return;
        }

        if (!_balanceChecked)
        {
            CheckBalance(menu);
            return;
        }

        if (_questRewardSeen)
        {
            Finish();
        }
        else if (_menuTime - _balanceCheckedAt > (_matches >= MAX_MATCHES ? LAST_QUEST_REWARD_WAIT_SECONDS : QUEST_REWARD_WAIT_SECONDS))
        {
            // A daily quest's reward is paid on the way back and told as the menu opens: none this time.
            Say("Walk back on the menu after match " + _matches + " with no daily quest reward told");
            if (_matches >= MAX_MATCHES)
            {
                Complain("Walk saw no daily quest reward after " + _matches + " matches");
                _ok = false;
                Finish();
                return;
            }

            _betStep = 0;
            Next(Phase.Bet);
        }
    }

    // A daily quest a match completed is paid on the way back and told in the menu: its OK, as a player's click.
    private void AcknowledgeQuestReward()
    {
        if (!_questRewardSeen && PopupShown(QUEST_REWARD_TEXT) && Press("OK"))
        {
            _questRewardSeen = true;
            Say("Walk saw the daily quest reward in the menu after match " + _matches);
        }
    }

    // The tutorial a new player sees after the nickname: Next on every page, then "Let's play".
    private void ReadTutorial()
    {
        if (_phaseTime < 0.6 || Found("TutorialCard") == null)
        {
            if (_phaseTime > 30)
            {
                Complain("Walk saw no tutorial after the registration");
                _ok = false;
                Finish();
            }

            return;
        }

        if (Shown("TutorialDone") && Press("TutorialDone"))
        {
            Say("Walk read the tutorial's " + (_tutorialPages + 1) + " pages");
            Next(Phase.Gift);
        }
        else if (Press("TutorialNext"))
        {
            _tutorialPages++;
            _phaseTime = 0.3;
        }
    }

    // The gift window opens by itself after the tutorial, without a close button: the first character is in it.
    private void TakeFirstGift()
    {
        MainMenu? menu = Menu;
        if (menu == null || !Idle || _phaseTime < 0.5)
        {
            return;
        }

        switch (_betStep)
        {
            case 0 when menu.UI.CurrentState == MainMenuNavigationStates.DailyGiftWindow && menu.Gift.Today != null && menu.Gift.GetGiftButton.Interactable:
                if (menu.Gift.OpenMode != UI.GiftWindowOpenMode.NoCloseButton || Shown("GiftClose"))
                {
                    Complain("Walk found the first gift window with a close button");
                    _ok = false;
                    Finish();
                    return;
                }

                Say("Walk found the gift window open by itself, without a close button");
                Press("GetGiftButton");
                Step();
                break;
            case 1 when PopupShown("Gift recieved!") && Press("OK"):
                Step();
                break;
            case 2 when menu.UI.CurrentState == MainMenuNavigationStates.LoginIn:
                Say("Walk took the first gift");
                _betStep = 0;
                Next(Phase.Bet);
                break;
            default:
                if (_phaseTime > 30)
                {
                    Complain("Walk stuck at the first gift, step " + _betStep + " in menu state " + menu.UI.CurrentState);
                    _ok = false;
                    Finish();
                }

                break;
        }
    }

    // PLAY, then the first league's smallest bet, a step at a time once the menu is idle.
    private void Bet()
    {
        MainMenu? menu = Menu;
        if (menu == null || !Idle || menu.UI.CurrentState is MainMenuNavigationStates.Disconnected or MainMenuNavigationStates.Connected || _phaseTime < 1)
        {
            return;
        }

        if (_questRewardSeen)
        {
            // Told late, as the next match was being chosen: no need to play it.
            Finish();
            return;
        }

        switch (_betStep)
        {
            case 0 when Press("PlayButton"):
                Step();
                break;
            case 1 when menu.Leagues.LeagueButtons.Count > 0 && Press("League0"):
                Step();
                break;
            case 2 when Press("BetMin"):
                Step();
                break;
            case 3 when menu.SoftBalanceValue != null:
                _softBeforeBet = menu.SoftBalanceValue;
                _reward = null;
                _balanceChecked = false;
                _betCost = LeagueAndBets.GetBet(ClientExtendedInfo.SelectedPlayerJoinData.LeagueId, ClientExtendedInfo.SelectedPlayerJoinData.BetType)?.Cost ?? 0;
                if (Press("Place bet"))
                {
                    _matches++;
                    Say("Walk placed the bet of match " + _matches);
                    Next(Phase.Match);
                }

                break;
        }
    }

    private void Step()
    {
        _betStep++;
        _phaseTime = 0.5;
    }

    private void Play()
    {
        if (Host.Scenes.ActiveScene?.BuildIndex == GameOverScene.INDEX)
        {
            Say("Walk reached the result screen");
            Next(Phase.Result);
            return;
        }

        GameManager? manager = GameManager.Instance;
        if (manager == null || manager.GetMyCharacter() == null || manager.AbilityManager == null)
        {
            return;
        }

        if (!ReferenceEquals(_bound, manager))
        {
            _bound = manager;
            if (PlayerInputHandler.Instance != null)
            {
                PlayerInputHandler.Instance.Source = _input;
            }

            manager.OnGoal += _ => _goalDue = _goalShot ? -1 : _elapsed + 0.25;
            // A tenth of a second after the player's ability starts, its effect is in full swing.
            manager.AbilityManager.OnSelfCharacterActivateAbility += () =>
            {
                if (!_abilityShot && _abilityDue < 0)
                {
                    _abilityDue = _elapsed + 0.1;
                }
            };
            _roundOver ??= new ServerEventObserver<RoundOverEvent>(MenuServices.Current.Network);
            if (!_roundOver.IsSubscribed)
            {
                _roundOver.Subscribe(e => _reward = e.RecievedReward.Value);
            }

            _phaseTime = 0;
            _stageRunning = 0;
            Say("Walk in match " + _matches + " with its character");
        }

        if (_stageRunning == 0 && manager.StageTimer?.IsRunning == true)
        {
            Say("Walk saw the round of match " + _matches + " start");
        }

        if (manager.StageTimer?.IsRunning == true)
        {
            _stageRunning += Host.DeltaTime;
            _sinceProgress = 0;
        }


        _input.Step(_phaseTime);
        if (_input.AbilityWanted)
        {
            List<AbilityButton> ready = manager.AbilityManager.SceneButtons.FindAll(b => b.AbilityName != Orvane.Gameplay.GameplayConfig.Ability.Names.None && CanClick(b.Button));
            if (ready.Count > 0)
            {
                ready[System.Random.Shared.Next(ready.Count)].Button.Click();
            }
        }

        // Well into the first stage (a short test match has seconds only), with the player's character in sight: a
        // character knocked across the arena is out of the view until the camera has caught up with it.
        if (!_matchShot && _stageRunning > 1.5 && (InSight(manager) || _stageRunning > 4))
        {
            _matchShot = true;
            Shoot("match");
        }
        else if (!_abilityShot && _abilityDue > 0 && _elapsed >= _abilityDue)
        {
            _abilityShot = true;
            Shoot("ability");
        }
        else if (!_goalShot && _goalDue > 0 && _elapsed >= _goalDue)
        {
            _goalShot = true;
            Shoot("goal");
        }
    }

    private static bool InSight(GameManager manager)
    {
        Node? mine = manager.GetMyCharacter()?.Node;
        MatchCamera? camera = MatchCamera.Main;
        return mine != null && camera != null && camera.IsVisible(mine.WorldPosition + new System.Numerics.Vector2(0f, 1f)) && camera.IsVisible(mine.WorldPosition - new System.Numerics.Vector2(0f, 1f));
    }

    // Clicks the button of that name when a player could.
    private bool Press(string name)
    {
        Button? button = Found(name)?.GetComponent<Button>();
        if (button == null || !CanClick(button))
        {
            return false;
        }

        button.Click();
        return true;
    }

    // A player can click a button that is enabled and was drawn on screen in the last frame, not under a window that
    // holds the input (a message box, the stand-by overlay).
    private bool CanClick(Button button) =>
        button.Node.ActiveInHierarchy && button.Interactable && button.VisibleRect.Width > 0 && button.VisibleRect.Height > 0 && !Host.Ui.IsBlocked(button);

    private Node? Found(string name) => Host.Scenes.Find(name);

    private bool Shown(string name) => Found(name)?.ActiveInHierarchy == true;

    // A message box (a root node of its own) shown with that text in its body.
    private bool PopupShown(string text)
    {
        foreach (Node root in Host.Scenes.Roots)
        {
            if (root.GetComponent<IngamePopupMessage.PopupMessage>() is { IsShown: true } popup && popup.BodyText.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private void Next(Phase phase)
    {
        _sinceProgress = 0;
        _phase = phase;
        _phaseTime = 0;
        _menuTime = 0;
    }

    private void Shoot(string name)
    {
        _capturing = true;
        Host.CaptureNextFrame(Path.Combine(_folder, name + ".png"));
    }

    private void OnCaptured(string path, bool ok)
    {
        Log.Info(ok ? "Screenshot written to " + path : "Screenshot could not be written to " + path);
        _ok &= ok;
        _capturing = false;
    }

    // The balance the rules give: what the menu showed before the bet, less the bet, plus the round's reward.
    private void CheckBalance(MainMenu menu)
    {
        if (_softBeforeBet == null || _reward == null)
        {
            Complain("Walk back on the menu without a balance to check (before the bet: " + _softBeforeBet + ", reward: " + _reward + ")");
            _ok = false;
            Finish();
            return;
        }

        long expected = _softBeforeBet.Value - _betCost + _reward.Value;
        if (menu.SoftBalanceValue == expected)
        {
            Say("Walk back on the menu with the balance the rules give: " + _softBeforeBet + " - " + _betCost + " + " + _reward + " = " + expected);
            _balanceChecked = true;
            _balanceCheckedAt = _menuTime;
        }
        else if (_menuTime > 20)
        {
            Complain("Walk back on the menu with the balance " + menu.SoftBalanceValue + ", not " + expected);
            _ok = false;
            Finish();
        }
    }

    // The walk's lines say when they happened, so a slow run shows where its time went.
    private void Say(string text) => Log.Info(text + Stamp());

    private void Complain(string text) => Log.Warning(text + Stamp());

    private string Stamp() => " (" + _elapsed.ToString("0.0", CultureInfo.InvariantCulture) + " s in)";

    private void Finish()
    {
        _roundOver?.Unsubscribe();
        _done?.Invoke(_ok);
        Host.Quit();
    }

    /// <summary>Runs left and right, jumps now and then and asks for an ability about every second.</summary>
    private sealed class ScriptedInput : IInputSource
    {
        private float _axis;
        private bool _jump;
        private int _lastJump = -1;
        private int _lastAbility = -1;

        public bool AbilityWanted { get; private set; }

        public void Step(double t)
        {
            _axis = ((int)(t / 1.5) % 2 == 0) ? 1f : -1f;
            int jumpSlot = (int)(t / 0.7);
            _jump = jumpSlot != _lastJump && jumpSlot % 2 == 0;
            _lastJump = jumpSlot;
            int abilitySlot = (int)(t / 1.1);
            AbilityWanted = abilitySlot != _lastAbility;
            _lastAbility = abilitySlot;
        }

        public float GetAxis(string name) => name == PlayerInputHandler.MOVE_AXIS ? _axis : 0f;

        public bool GetButtonDown(string name) => name == PlayerInputHandler.JUMP_BUTTON && _jump;
    }
}
