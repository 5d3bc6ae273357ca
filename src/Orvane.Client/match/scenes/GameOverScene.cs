/*
 * Builds the screen shown after a match and fills it from stored preferences, so it needs no live
 * match objects. Build checks the one-time setup and hands over to BuildScreen, which creates the
 * canvas and calls GameOverUI.Build. That lays out the labels, holders and buttons, then runs
 * Fill, which reads the outcome and the player's side, picks texts and colours, reports to
 * analytics and has SetCards create the two figures. Both buttons lead to the main menu scene and
 * differ by one flag.
 */
using Game.Client.Analytics;
using IngamePopupMessage;
using Orvane.Client.NativePopupDialog;
using PleaseStandByWindow;
using Quenk.Client;
using System.Numerics;
using Orvane.Client.Rig;
using Orvane.Client.UI;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>The result scene: the result screen, rebuilt from what the match stored in local preferences.</summary>
public static class GameOverScene
{
    public const int INDEX = 4;
    public const string NAME = "GameOver";

    public static void Build(Scene scene)
    {
        // Nothing is created when the check fails. BuildScreen has no such check, so code calling
        // it directly skips it.
        if (!OneTimeInit.CheckInit())
        {
            return;
        }

        BuildScreen(scene);
    }

    public static GameOverUI BuildScreen(Scene scene)
    {
        Node canvas = scene.CreateNode("GameOverCanvas");
        Panel background = canvas.AddComponent<Panel>();
        background.Stretch();
        GameOverUI ui = canvas.AddComponent<GameOverUI>();
        // Must be set before Build, because Fill colours this panel in each outcome.
        ui.Background = background;
        ui.Build();
        return ui;
    }
}

/// <summary>
/// The result screen: score, both sides' names and levels, win/lose/draw headers and background, the reward
/// on the player's side, the character cards in their emotion, and the way back to the menu.
/// </summary>
public sealed class GameOverUI : Component
{
    private static readonly Color32 DrawBackground = new(60, 60, 80);
    private static readonly Color32 WinLeftBackground = new(32, 64, 120);
    private static readonly Color32 WinRightBackground = new(120, 40, 40);

    /// <summary>
    /// Not created here: the caller must assign it before Build.
    /// </summary>
    public Panel Background { get; set; } = null!;

    public Label ScoreText { get; private set; } = null!;

    public Label HeaderLeftSide { get; private set; } = null!;

    public Label HeaderCenter { get; private set; } = null!;

    public Label HeaderRightSide { get; private set; } = null!;

    public Label LeftCharacterExtendedInfo { get; private set; } = null!;

    public Label RightCharacterExtendedInfo { get; private set; } = null!;

    public Label RewardText { get; private set; } = null!;

    public Node RewardParent { get; private set; } = null!;

    public Node InfoForLose { get; private set; } = null!;

    public Node LeftCharacterUIHolder { get; private set; } = null!;

    public Node RightCharacterUIHolder { get; private set; } = null!;

    /// <summary>The emotion of the left and right cards ("Idle", "EmotionHappy", "EmotionSad"), or empty.</summary>
    public string LeftCard { get; private set; } = string.Empty;

    public string RightCard { get; private set; } = string.Empty;

    /// <summary>
    /// Stays null unless the stored flag says the other player left.
    /// </summary>
    public PopupMessage? LeftGamePopup { get; private set; }

    /// <summary>
    /// Creates the whole screen and then fills it. Meant to run once per component, since a second
    /// run would add a second set of child nodes.
    /// </summary>
    public void Build()
    {
        Node root = Node;
        // The zeros are only placeholders: centred labels get their real size and offset from
        // PlaceCentered on the next line.
        ScoreText = AddLabel(root, "ScoreText", 0, 0, 0, 0, 72);
        ScoreText.PlaceCentered(400, 90, 0, -230);
        HeaderCenter = AddLabel(root, "HeaderCenter", 0, 0, 0, 0, 64);
        HeaderCenter.PlaceCentered(500, 80, 0, -140);
        LeftCharacterUIHolder = root.CreateChild("LeftHolder");
        RightCharacterUIHolder = root.CreateChild("RightHolder");
        // The side headers stand above the figures' heads (and their head gear), the figures above the side's info.
        HeaderLeftSide = AddLabel(root, "HeaderLeft", 140, 96, 360, 70, 56);
        HeaderRightSide = AddLabel(root, "HeaderRight", 780, 96, 360, 70, 56);
        LeftCharacterExtendedInfo = AddLabel(root, "LeftInfo", 140, 520, 360, 36, 26);
        RightCharacterExtendedInfo = AddLabel(root, "RightInfo", 780, 520, 360, 36, 26);
        // The reward label sits under its own node so that Fill can hide it by switching that node
        // off.
        RewardParent = root.CreateChild("Reward");
        RewardText = AddLabel(RewardParent, "RewardText", 0, 0, 360, 40, 32);
        RewardText.Color = new Color32(255, 215, 80);
        InfoForLose = root.CreateChild("InfoForLose");
        Label lose = AddLabel(InfoForLose, "LoseInfo", 0, 0, 0, 0, 22);
        lose.PlaceCentered(900, 30, 0, 240);
        lose.Text = "Upgrade your character in the menu to win more often";
        lose.Color = UiTheme.DimText;
        Button menu = root.CreateChild("ToMenuButton").AddComponent<Button>();
        menu.PlaceCentered(220, 56, -130, 300);
        menu.Text = "Main menu";
        menu.AddOnClick(() => Host.Scenes.LoadScene(MainMenuScene.NAME));
        Button again = root.CreateChild("PlayAgainButton").AddComponent<Button>();
        again.PlaceCentered(220, 56, 130, 300);
        again.Text = "Play again";
        again.Color = Color32.Green;
        again.AddOnClick(() =>
        {
            // Set before the load, so the flag already holds when the menu scene is built.
            ClientExtendedInfo.IsPlayAgainPressed = true;
            Host.Scenes.LoadScene(MainMenuScene.NAME);
        });
        // Comes last because it writes to the labels and nodes made above.
        Fill();
    }

    /// <summary>
    /// Reads the stored result once and sets the texts, colours, reward and cards from it; later
    /// changes to the preferences do not reach the screen.
    /// </summary>
    private void Fill()
    {
        PreferenceStorage prefs = Preferences.Storage;
        ScoreText.Text = prefs.GetString(PreferenceKeys.GAMEOVER_ROUND_OVER_SCORE, string.Empty);
        LeftCharacterExtendedInfo.Text = SideInfo(prefs, PreferenceKeys.LEFT_CHARACTER_NICKNAME, PreferenceKeys.LEFT_CHARACTER_LVL);
        RightCharacterExtendedInfo.Text = SideInfo(prefs, PreferenceKeys.RIGHT_CHARACTER_NICKNAME, PreferenceKeys.RIGHT_CHARACTER_LVL);
        // The flag is cleared in the callback given to the dialog, not here, so until that
        // callback runs a rebuilt screen would show the message again.
        if (prefs.GetInt(PreferenceKeys.GAMEOVER_LEAVED_GAME) != 0)
        {
            LeftGamePopup = PopupDialogFacade.Instance.ShowOtherPlayerLeave(() => Preferences.Storage.SetInt(PreferenceKeys.GAMEOVER_LEAVED_GAME, 0));
        }

        bool myRight = prefs.GetInt(PreferenceKeys.IS_MY_CHARACTER_ON_RIGHT_SIDE) == 1;
        string reward = prefs.GetString(PreferenceKeys.GAMEOVER_ROUND_REWARD_VALUE, "0");
        // The reward is kept as text: a missing key, "0" and an empty string all hide it, while
        // "50" is shown as "+50".
        if (reward == "0" || reward.Length == 0)
        {
            RewardParent.ActiveSelf = false;
        }
        else
        {
            RewardText.Text = "+" + reward;
            // 780 and 140 are the left edges of the right and left side labels, so the reward
            // lines up with the player's own column.
            RewardText.Place(myRight ? 780 : 140, 460, 360, 40);
        }

        // Cleared up front because each outcome below sets only the headers it uses.
        HeaderLeftSide.Text = string.Empty;
        HeaderRightSide.Text = string.Empty;
        HeaderCenter.Text = string.Empty;
        InfoForLose.ActiveSelf = false;
        int type = prefs.GetInt(PreferenceKeys.GAMEOVER_ROUND_OVER_TYPE);
        bool winner = prefs.GetInt(PreferenceKeys.GAMEOVER_IS_WINNER) == 1;
        // 0 is a decided match and 1 a draw. Any other value gets the draw background but no
        // header, cards or analytics event.
        switch (type)
        {
            case 0:
                ReportProgress(prefs, myRight, winner ? "win" : "lose");
                Label mine = myRight ? HeaderRightSide : HeaderLeftSide;
                mine.Text = winner ? "Win!" : "Lose!";
                // The left side won if the player won on the left or lost on the right. A winner
                // on the left gives true != false, so true; a winner on the right gives true !=
                // true, so false.
                bool leftWon = winner != myRight;
                Background.Color = leftWon ? WinLeftBackground : WinRightBackground;
                InfoForLose.ActiveSelf = !winner;
                // The winner's card is happy and the other one sad, whichever side the player was
                // on.
                SetCards(prefs, leftWon ? "EmotionHappy" : "EmotionSad", leftWon ? "EmotionSad" : "EmotionHappy");
                break;
            case 1:
                ReportProgress(prefs, myRight, "draw");
                Background.Color = DrawBackground;
                HeaderCenter.Text = "Draw!";
                SetCards(prefs, "Idle", "Idle");
                break;
            default:
                Background.Color = DrawBackground;
                break;
        }
    }

    /// <summary>
    /// Reports the level of the player's own character, chosen by side. Without an analytics
    /// manager the call is skipped and the dictionary is not even built.
    /// </summary>
    private static void ReportProgress(PreferenceStorage prefs, bool myRight, string status) =>
        AnalyticsManager.Instance?.PushEvent(AnalyticsEvents.Progress, new Dictionary<string, object>
        {
            ["Level"] = prefs.GetInt(myRight ? PreferenceKeys.RIGHT_CHARACTER_LVL : PreferenceKeys.LEFT_CHARACTER_LVL),
            ["Status"] = status,
        });

    /// <summary>
    /// Records the emotions for readers of LeftCard and RightCard, then creates a card on each
    /// side, so it should run once per screen. The centres 320 and 960 are the middles of the
    /// 360-wide label columns at 140 and 780.
    /// </summary>
    private void SetCards(PreferenceStorage prefs, string left, string right)
    {
        LeftCard = left;
        RightCard = right;
        CharacterCard(LeftCharacterUIHolder, prefs.GetInt(PreferenceKeys.LEFT_CHARACTER_ID), prefs.GetInt(PreferenceKeys.LEFT_CHARACTER_GRADE), 320, left);
        CharacterCard(RightCharacterUIHolder, prefs.GetInt(PreferenceKeys.RIGHT_CHARACTER_ID), prefs.GetInt(PreferenceKeys.RIGHT_CHARACTER_GRADE), 960, right);
    }

    /// <summary>The character's rig in the side's holder, playing the emotion on track 0.</summary>
    private static void CharacterCard(Node holder, int characterId, int grade, float centreX, string emotion)
    {
        Node card = holder.CreateChild("Card");
        SkeletonGraphicsHandle handle = card.AddComponent<SkeletonGraphicsHandle>();
        // Clamped before the cast, because a plain cast would wrap: 300 would become 44 and -1
        // would become 255, each naming another character or grade. Init comes before the
        // animation so that there is a rig to play it on.
        handle.Init(RigLibrary.Get((byte)Math.Clamp(characterId, 0, 255), (byte)Math.Clamp(grade, 0, 255)));
        handle.PlayAnimationForState(emotion, 0);
        // Of the two centres in use only 960 lies beyond 640, so the right figure is mirrored and
        // the left one is not.
        if (centreX > 640f)
        {
            handle.SetFlip(-1f);
        }

        SkeletonView view = card.AddComponent<SkeletonView>();
        // Half the width of 300 is taken off to centre the view: 320 gives 170 to 470. It spans
        // 196 to 452 in height, below the header that ends at 166 and above the reward at 460.
        view.Place(centreX - 150, 196, 300, 256);
    }

    private static void AddPanel(Node parent, string name, float x, float y, float w, float h, Color32 color)
    {
        Panel p = parent.CreateChild(name).AddComponent<Panel>();
        p.Place(x, y, w, h);
        p.Color = color;
        p.CatchesPointer = false;
    }

    /// <summary>
    /// Nickname "Bo" at level 7 gives "Bo (7 lvl)". An empty or missing nickname gives an empty
    /// line rather than a level with no name.
    /// </summary>
    private static string SideInfo(PreferenceStorage prefs, string nicknameKey, string levelKey)
    {
        string nickname = prefs.GetString(nicknameKey, string.Empty);
        return nickname.Length == 0 ? string.Empty : nickname + " (" + prefs.GetInt(levelKey) + " lvl)";
    }

    /// <summary>
    /// Creates a named child of the parent with a label at the given place; colour and text are
    /// left for the caller to set.
    /// </summary>
    private static Label AddLabel(Node parent, string name, float x, float y, float w, float h, float size)
    {
        Label label = parent.CreateChild(name).AddComponent<Label>();
        label.Place(x, y, w, h);
        label.FontSize = size;
        return label;
    }
}
