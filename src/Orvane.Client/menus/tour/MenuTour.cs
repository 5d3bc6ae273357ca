using Orvane.Client.MetaGame;
using Orvane.Client.UI;
using PleaseStandByWindow;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// A scripted walk through the menus, writing one screenshot per screen: the first-run nickname window and its
/// wait, the tutorial, the first gift, the main menu, the character choice, quests, tournament, leagues, settings, the
/// grade screen with a character's panel and a won match's result screen. Used to make the pictures of the
/// README, and by the layout test on the headless side.
/// </summary>
public sealed class MenuTour : Component
{
    private readonly Queue<Step> _steps = new();
    private string _folder = string.Empty;
    private Action<bool>? _done;
    private double _waited;
    private bool _capturing;
    private bool _ok = true;

    /// <summary>The screens the tour captures, in order.</summary>
    public static readonly string[] Shots =
    {
        "nickname", "stand-by", "tutorial", "daily-gift", "main-menu", "character-choice", "daily-quests", "tournament",
        "leagues", "settings", "grade-screen", "character-panel", "result",
    };

    /// <summary>Seconds of frame time a step may wait for what it needs before the tour gives up.</summary>
    public double GiveUpSeconds { get; set; } = 30;

    public static MenuTour Arm(EngineHost host, string folder, Action<bool> done)
    {
        Directory.CreateDirectory(folder);
        Node node = host.Scenes.CreateNode("MenuTour");
        node.KeepAcrossScenes();
        MenuTour tour = node.AddComponent<MenuTour>();
        tour._folder = folder;
        tour._done = done;
        host.Captured += tour.OnCaptured;
        tour.Plan();
        return tour;
    }

    protected override void Update()
    {
        if (_capturing || _steps.Count == 0)
        {
            return;
        }

        Step step = _steps.Peek();
        _waited += Host.DeltaTime;
        if (_waited > GiveUpSeconds)
        {
            Log.Warning("Tour step '" + step.Shot + "' gave up waiting");
            _ok = false;
            Finish();
            return;
        }

        if (_waited < step.Settle || !step.Ready())
        {
            return;
        }

        _steps.Dequeue();
        _waited = 0;
        step.Act?.Invoke();
        if (step.Shot.Length > 0)
        {
            _capturing = true;
            Host.CaptureNextFrame(Path.Combine(_folder, step.Shot + ".png"));
        }
        else if (_steps.Count == 0)
        {
            Finish();
        }
    }

    private static MainMenu? Menu => MainMenu.Current is { IsDestroyed: false } m ? m : null;

    private static bool Idle => PleaseStandBy.Instance?.IsShown != true;

    private void Plan()
    {
        string nickname = "Tourist" + System.Random.Shared.Next(1000, 9999);
        Add("nickname", 1.0, () => Menu?.Launcher.NicknameWindow != null && MenuServices.Current.ConnectedProperly,
            () => Menu!.Launcher.NicknameWindow!.Input.Text = nickname);
        Add("stand-by", 0.5, () => true, () => PleaseStandBy.Instance?.Show(null));
        Add(string.Empty, 0.1, () => true, () =>
        {
            PleaseStandBy.Instance?.Hide();
            Menu!.Launcher.NicknameWindow!.NicknameApprove_buttonClick();
        });
        Add("tutorial", 1.0, () => Host.Scenes.Find("VideoTutorial") != null, () => Host.Scenes.Find("VideoTutorial")!.GetComponent<VideoTutorial>()!.Next());
        Add(string.Empty, 0.3, () => true, () => Host.Scenes.Find("VideoTutorial")?.GetComponent<VideoTutorial>()?.Skip());

        // A new player's gift window opens by itself after the tutorial, without its close button: the player takes
        // the first gift (the first character is in it), and its popup's OK goes home.
        Add("daily-gift", 1.0, () => Menu?.UI.CurrentState == MainMenuNavigationStates.DailyGiftWindow && Menu.Gift.Today != null && Menu.Gift.GetGiftButton.Interactable && Idle);
        Add(string.Empty, 0.1, () => true, () => Press("GetGiftButton"));
        Add(string.Empty, 0.3, () => PopupShown("Gift recieved!") && Idle, () => Press("OK"));
        Add("main-menu", 1.5, () => Menu?.UI.CurrentState == MainMenuNavigationStates.LoginIn && Menu.GiftCounter.Text != "--:--:--" && Idle);
        Add(string.Empty, 0.1, () => true, () => Menu!.CharacterWindow_Open());
        Add("character-choice", 0.5, () => Menu?.CharacterWindow.Cards.Count > 0);
        Add(string.Empty, 0.1, () => true, () =>
        {
            Menu!.CharacterWindow.Hide();
            Menu.UI.Navigation_ShowDailyQuest();
        });
        Add("daily-quests", 1.0, () => Menu?.Quests.Cards.Count > 0 && Idle);
        Add(string.Empty, 0.1, () => true, () =>
        {
            Menu!.UI.Navigation_BackToLoginIn();
            Menu.Tournament.Show();
        });
        Add("tournament", 1.0, () => Menu?.Tournament.SeasonText.Length > 0 && Idle);
        Add(string.Empty, 0.1, () => true, () => Menu!.UI.Navigation_ShowSelectBet());
        Add("leagues", 1.0, () => Menu?.Leagues.LeagueButtons.Count > 0 && Idle, () => Menu!.Leagues.LeagueButtons.Values.ElementAt(Math.Min(1, Menu.Leagues.LeagueButtons.Count - 1)).OnClick());
        Add(string.Empty, 0.1, () => true, () => Menu!.UI.Navigation_Settings());
        Add("settings", 0.8, () => true);
        Add(string.Empty, 0.1, () => true, () => Host.Scenes.LoadScene(GradeScene.INDEX));
        Add("grade-screen", 1.5, () => Host.Scenes.Find("CharacterGrades")?.GetComponent<CharacterGradeManager>()?.Cards.Count > 0 && Idle);
        Add(string.Empty, 0.1, () => true, () =>
        {
            CharacterGradeManager grades = Host.Scenes.Find("CharacterGrades")!.GetComponent<CharacterGradeManager>()!;
            grades.CardButton_OnClick(grades.Cards.Values.First());
            grades.CurrentShowInfo?.PlayHappyAnimation(3f);
        });

        // The happy hop is at its highest every 0.4 s from 0.2 s on: the shot is taken there, with the head nearest the texts above it.
        Add("character-panel", 1.0, () => true);
        Add(string.Empty, 0.1, () => true, () =>
        {
            StoreWonMatch();
            Host.Scenes.LoadScene(GameOverScene.INDEX);
        });
        Add("result", 1.2, () => Host.Scenes.Find("GameOverCanvas") != null);
    }

    /// <summary>What a won 3:1 match stores for the result screen: the player on the left, a bot of the other team on the right.</summary>
    private static void StoreWonMatch()
    {
        Quenk.Client.PreferenceStorage prefs = Quenk.Client.Preferences.Storage;
        prefs.SetInt(PreferenceKeys.GAMEOVER_ROUND_OVER_TYPE, 0);
        prefs.SetInt(PreferenceKeys.GAMEOVER_IS_WINNER, 1);
        prefs.SetString(PreferenceKeys.GAMEOVER_ROUND_OVER_SCORE, "3 : 1");
        prefs.SetString(PreferenceKeys.GAMEOVER_ROUND_REWARD_VALUE, "20");
        prefs.SetInt(PreferenceKeys.IS_MY_CHARACTER_ON_RIGHT_SIDE, 0);
        prefs.SetInt(PreferenceKeys.LEFT_CHARACTER_ID, 0);
        prefs.SetInt(PreferenceKeys.LEFT_CHARACTER_GRADE, 0);
        prefs.SetString(PreferenceKeys.LEFT_CHARACTER_NICKNAME, ClientExtendedInfo.LocalPlayerName);
        prefs.SetInt(PreferenceKeys.LEFT_CHARACTER_LVL, 1);
        prefs.SetInt(PreferenceKeys.RIGHT_CHARACTER_ID, 3);
        prefs.SetInt(PreferenceKeys.RIGHT_CHARACTER_GRADE, 1);
        prefs.SetString(PreferenceKeys.RIGHT_CHARACTER_NICKNAME, "Bot Rook");
        prefs.SetInt(PreferenceKeys.RIGHT_CHARACTER_LVL, 4);
    }

    // Clicks the button of that name as a player could: shown and enabled.
    private void Press(string name)
    {
        if (Host.Scenes.Find(name)?.GetComponent<Button>() is { Interactable: true } button && button.Node.ActiveInHierarchy)
        {
            button.Click();
        }
    }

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

    private void Add(string shot, double settle, Func<bool> ready, Action? act = null) => _steps.Enqueue(new Step(shot, settle, ready, act));

    private void OnCaptured(string path, bool ok)
    {
        Log.Info(ok ? "Screenshot written to " + path : "Screenshot could not be written to " + path);
        _ok &= ok;
        _capturing = false;
        if (_steps.Count == 0)
        {
            Finish();
        }
    }

    private void Finish()
    {
        _steps.Clear();
        _done?.Invoke(_ok);
        Host.Quit();
    }

    private sealed record Step(string Shot, double Settle, Func<bool> Ready, Action? Act);
}
