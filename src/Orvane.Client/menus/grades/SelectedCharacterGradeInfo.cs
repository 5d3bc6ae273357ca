/*
 * Shows one character in a window above the grade screen and turns its buttons into upgrade,
 * selection and play actions. Create builds the empty window, and ShowUp then fills it from a card
 * and connects the callbacks. Upgrades leave through the action given to ShowUp, tagged with the
 * parameter or the grade, and their results have to be written back from outside through the
 * parameter panels and SetLevelText. Selecting a character is handled here: it is saved locally,
 * sent to the server and marked on the cards. Closing runs BeforeDestroy and removes the whole
 * canvas.
 */
using System.Globalization;
using Orvane.Client.Gameplay.Animation;
using Orvane.Client.UI;
using Orvane.Network.Lobby;
using Quenk.Engine;

namespace Orvane.Client.MetaGame;

/// <summary>
/// The grade screen's detail panel of one character: its figure, the four parameter panels, its abilities,
/// the grade button once every parameter is at its top stage, and the select or play button.
/// </summary>
public sealed class SelectedCharacterGradeInfo : Component
{
    /// <summary>
    /// In the order the rows are stacked; a row's index gives its vertical position.
    /// </summary>
    private readonly List<ParamPanel> _paramPanels = new();
    private Node _characterContainer = null!;
    private Node _paramsContainer = null!;
    private Node _abilitysContainer = null!;
    private Label _levelText = null!;
    private Button _selectCharacterButton = null!;
    private Button _playButton = null!;
    private Button _getGradeButton = null!;
    /// <summary>
    /// Stays null until ShowUp has found the character's data, so a click before that does nothing.
    /// </summary>
    private Action? _onSelectButtonClick;
    private Action? _onUpgradeGtadeButtonClick;
    private SkeletonGraphicsHandle? _figure;

    public CharacterUpgradeCard? OpenedCard { get; private set; }

    public IReadOnlyList<ParamPanel> ParamPanels => _paramPanels;

    /// <summary>
    /// DestroySelf runs this; OnDestroy clears it without calling it, so destroying the node by
    /// another route skips it.
    /// </summary>
    public Action? BeforeDestroy { get; set; }

    public string LevelText => _levelText.Text;

    public bool IsGradeButtonShown => _getGradeButton.Node.ActiveSelf;

    public bool IsSelectButtonShown => _selectCharacterButton.Node.ActiveSelf;

    public bool IsPlayButtonShown => _playButton.Node.ActiveSelf;

    public SkeletonGraphicsHandle? Figure => _figure;

    /// <summary>The hard balance upgrades are paid in, for the parameter buttons (null: not known).</summary>
    public Func<long?> HardBalance { get; set; } = () => null;

    public int AbilityPanelCount => _abilitysContainer.Children.Count;

    public static SelectedCharacterGradeInfo Create(Scene scene)
    {
        Node canvas = scene.CreateNode("CharacterInfoCanvas");
        // The component sits on a child of the canvas, which is why DestroySelf has to remove the
        // parent.
        canvas.SortOrder = 20;
        canvas.AddComponent<Panel>().Stretch();
        canvas.GetComponent<Panel>()!.Color = new Color32(0, 0, 0, 150);
        Node root = canvas.CreateChild("CharacterInfoPanel");
        root.AddComponent<RoundedPanel>().Centered(1180, 640);
        var info = root.AddComponent<SelectedCharacterGradeInfo>();
        info._characterContainer = root.CreateChild("InfoCharacter");
        // The figure stands below the level with room for its happy hop (about a tenth of its height) between them.
        info._characterContainer.AddComponent<Label>().Place(40, 100, 280, 340);
        info._levelText = MenuStyle.Text(root, "InfoLevel", string.Empty, MenuStyle.HEADING, color: MenuStyle.Accent).At(40, 16, 280, 40);
        info._paramsContainer = root.CreateChild("InfoParams");
        info._paramsContainer.AddComponent<Label>().Place(350, 60, 420, 400);
        info._abilitysContainer = root.CreateChild("InfoAbilities");
        info._abilitysContainer.AddComponent<Label>().Place(790, 60, 360, 400);
        MenuStyle.Text(root, "InfoParamsTitle", "Parameters", MenuStyle.BODY, color: MenuStyle.Dim).At(350, 20, 420, 30);
        MenuStyle.Text(root, "InfoAbilitiesTitle", "Abilities", MenuStyle.BODY, color: MenuStyle.Dim).At(790, 20, 360, 30);
        info._getGradeButton = MenuStyle.Button(root, "GetGradeButton", "Raise grade", info.UpgradeGradeButton_onClick, MenuStyle.Accent).At(40, 470, 280, 60);
        info._getGradeButton.TextColor = MenuStyle.Backdrop;
        info._selectCharacterButton = MenuStyle.Button(root, "SelectCharacterButton", "Select", info.SelectButton_onClick, MenuStyle.Primary, MenuStyle.HEADING).At(40, 550, 280, 64);
        // Takes the same spot as the select button, so ShowUp and the select action must never
        // show both.
        info._playButton = MenuStyle.Button(root, "PlayCharacterButton", "Play", info.PlayButton_OnClick, MenuStyle.Good, MenuStyle.HEADING).At(40, 550, 280, 64);
        MenuStyle.Button(root, "CloseCharacterInfo", "Close", info.DestroySelf, MenuStyle.Danger).AsBack().At(1040, 570, 120, 50);
        return info;
    }

    /// <summary>
    /// Call once for each created window: parameter and ability panels are appended, and earlier
    /// ones are not cleared. The cards dictionary is kept by the select action, which walks it at
    /// click time.
    /// </summary>
    public void ShowUp(CharacterUpgradeCard card, Dictionary<byte, CharacterUpgradeCard> cards, Action<CharacterUpgradeType> upgradeAction)
    {
        OpenedCard = card;
        int initialPrice = 0;
        foreach (KeyValuePair<string, string> pair in card.CurrentGradeInfo)
        {
            if (pair.Key == "grade_level" && byte.TryParse(pair.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out byte grade))
            {
                _figure = UISettings.Instance.GetCharacterSkeletonUI(card.CharacterId, grade)(_characterContainer);
            }
            else if (pair.Key == "grade_base_price")
            {
                // A missing or unreadable price leaves the base at 0, and every stage price is
                // then 0 too.
                int.TryParse(pair.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out initialPrice);
            }
        }

        // Falls back to the card's own grade when the grade info held no readable "grade_level".
        _figure ??= UISettings.Instance.GetCharacterSkeletonUI(card.CharacterId, card.GradeLevel)(_characterContainer);
        _levelText.Text = card.GetLevelText();
        var stages = card.Stage_Params;
        AddParamPanel(card, UpgradableParams.Acceleration, stages.ParamStage_Acceleration, CharacterUpgradeType.Param_Acceleration, stages.Max_ParamStage, initialPrice, upgradeAction);
        AddParamPanel(card, UpgradableParams.Speed, stages.ParamStage_Speed, CharacterUpgradeType.Param_Speed, stages.Max_ParamStage, initialPrice, upgradeAction);
        AddParamPanel(card, UpgradableParams.Cooldown, stages.ParamStage_Cooldown, CharacterUpgradeType.Param_Cooldown, stages.Max_ParamStage, initialPrice, upgradeAction);
        AddParamPanel(card, UpgradableParams.PunchForce, stages.ParamStage_PunchForce, CharacterUpgradeType.Param_PunchForce, stages.Max_ParamStage, initialPrice, upgradeAction);
        // Has to follow the four rows: with an empty list no row objects, and the grade button
        // would show for any card below its top grade.
        CheckGradeCup();
        _onUpgradeGtadeButtonClick = () => upgradeAction(CharacterUpgradeType.Grade);
        // Abilities and selection depend on this data. The parameter rows and the grade action are
        // already connected by now, so they keep working when it is missing.
        if (!ClientExtendedInfo.CharactersToSelect.TryGetValue(card.CharacterId, out ClientExtendedInfo.CharactersData? data))
        {
            // Raised from a click, a throw would end the frame; the panel stays with its parameters and its close button.
            Log.Error("Character data not recieved");
            _selectCharacterButton.Node.ActiveSelf = false;
            _playButton.Node.ActiveSelf = false;
            return;
        }

        foreach (byte ability in data.AbilityIds)
        {
            AbilityPanel panel = UISettings.Instance.AbilityPanel(_abilitysContainer);
            // The new panel is already counted among the children, hence the -1. Each step is 112
            // + 10, so the tops are 0, 122, 244.
            panel.Node.GetComponent<RoundedPanel>()!.Place(0, (_abilitysContainer.Children.Count - 1) * (AbilityPanel.HEIGHT + 10), AbilityPanel.WIDTH, AbilityPanel.HEIGHT);
            panel.Init(ability);
        }

        AddActionSelectOnClick(() =>
        {
            byte id = card.CharacterId;
            // The card is read at click time, so a grade or level raised while the window was open
            // is what gets saved.
            MenuModel.Current.Character.Value = id;
            Quenk.Client.Preferences.Storage.SetInt(PreferenceKeys.LOCAL_PLAYER_SELECTED_CHARACTER_ID, id);
            Quenk.Client.Preferences.Storage.SetInt(PreferenceKeys.LOCAL_PLAYER_SELECTED_CHARACTER_GRADE, card.GradeLevel);
            Quenk.Client.Preferences.Storage.SetInt(PreferenceKeys.LOCAL_PLAYER_SELECTED_CHARACTER_LEVEL, card.Level);
            var request = new CharacterSelectedRequest();
            request.SelectedCharacterId.Value = id;
            MenuServices.Current.Send(request);
            PlayHappyAnimation(2.5f);
            // The buttons and card marks change at once, without waiting for an answer to the
            // request.
            _selectCharacterButton.Node.ActiveSelf = false;
            _playButton.Node.ActiveSelf = true;
            foreach (CharacterUpgradeCard other in cards.Values)
            {
                if (other.CharacterId == id)
                {
                    other.SetSelected();
                }
                else
                {
                    other.Unselect();
                }
            }
        });
        bool selected = card.CharacterId == ClientExtendedInfo.SelectedPlayerJoinData.CharacterId;
        // A locked character that is not the selected one gets neither button.
        _selectCharacterButton.Node.ActiveSelf = !selected && !card.IsLocked;
        _playButton.Node.ActiveSelf = selected;
    }

    public void SetLevelText(int level) => _levelText.Text = string.Format(CultureInfo.InvariantCulture, "lvl. {0}", level);

    /// <summary>
    /// Returns null when no row exists for the parameter, as before ShowUp.
    /// </summary>
    public ParamPanel? GetParamPanel(UpgradableParams param)
    {
        foreach (ParamPanel panel in _paramPanels)
        {
            if (panel.Param == param)
            {
                return panel;
            }
        }

        return null;
    }

    public void PlayHappyAnimation(float durationInSecond) => PlayFor(CharacterState.EmotionHappy, durationInSecond);

    public void PlaySadAnimation(float durationInSecond) => PlayFor(CharacterState.EmotionSad, durationInSecond);

    public void PlayIdleAnimation() => _figure?.PlayAnimationForState(nameof(CharacterState.Idle), 0);

    public void CheckGradeCup() => _getGradeButton.Node.ActiveSelf = IsGradeAllowed();

    /// <summary>
    /// Grade is on offer when each row is at its top stage and the opened card is below its top
    /// grade. The loop stops at the first row with a stage left, so rows after it are not redrawn;
    /// use RefreshAffordability for that.
    /// </summary>
    public bool IsGradeAllowed()
    {
        foreach (ParamPanel panel in _paramPanels)
        {
            if (panel.IsCanUpgrade())
            {
                return false;
            }
        }

        return OpenedCard != null && !OpenedCard.IsMaxGrade;
    }

    /// <summary>
    /// Given to every row as its start callback, which keeps at most one row waiting for
    /// confirmation.
    /// </summary>
    public void HideAllAcceptPopup()
    {
        foreach (ParamPanel panel in _paramPanels)
        {
            panel.CancelUpgradeConfirmationWait();
        }
    }

    /// <summary>Re-checks which parameter buttons the balance covers.</summary>
    public void RefreshAffordability()
    {
        // The answer is ignored; the call is made for its redraw of the button, and each row is
        // visited.
        foreach (ParamPanel panel in _paramPanels)
        {
            panel.IsCanUpgrade();
        }
    }

    /// <summary>
    /// Replaces the current callback despite the name, so one action runs per click.
    /// </summary>
    public void AddActionSelectOnClick(Action callback) => _onSelectButtonClick = callback;

    public void SelectButton_onClick() => _onSelectButtonClick?.Invoke();

    public void UpgradeGradeButton_onClick() => _onUpgradeGtadeButtonClick?.Invoke();

    public void PlayButton_OnClick()
    {
        // Set before the load so the flag is already true when the main menu is built.
        ClientExtendedInfo.IsPlayPressedFromNotMainScene = true;
        Host.Scenes.LoadScene(MainMenuScene.INDEX);
    }

    public void DestroySelf()
    {
        // Runs first, while OpenedCard and the nodes still exist. The parent is the canvas, so its
        // dark cover goes with the window; without a parent the node itself is destroyed.
        BeforeDestroy?.Invoke();
        (Node.Parent ?? Node).Destroy();
    }

    protected override void OnDestroy()
    {
        BeforeDestroy = null;
        // The callbacks capture the card and the dictionary of cards, so dropping them lets go of
        // those as well.
        _onSelectButtonClick = null;
        _onUpgradeGtadeButtonClick = null;
        OpenedCard = null;
    }

    private void PlayFor(CharacterState state, float seconds)
    {
        _figure?.PlayAnimationForState(state.ToString(), 0);
        // Cancels the return to idle left by an earlier emotion. If a 2.5 second happy animation
        // is followed by a sad one after 2 seconds, the old timer would otherwise end the sad one
        // after half a second.
        CancelInvoke(nameof(PlayIdleAnimation));
        Invoke(PlayIdleAnimation, seconds);
    }

    private void AddParamPanel(CharacterUpgradeCard card, UpgradableParams param, byte stage, CharacterUpgradeType type, byte max, int initialPrice, Action<CharacterUpgradeType> upgradeAction)
    {
        ParamPanel panel = UISettings.Instance.ParamPanel(_paramsContainer);
        // The row is not in the list yet, so the count is its index: tops 0, 100, 200, 300, with 8
        // between rows of 92.
        panel.Node.GetComponent<RoundedPanel>()!.Place(0, _paramPanels.Count * 100, 420, 92);
        panel.Node.Name = "Param" + param;
        panel.UpgradeButton.Node.Name = "Upgrade" + param;
        // Assigned before Init, which already asks it. An unknown balance counts as enough, and an
        // exact match does too: 100 covers 100 but not 101. HardBalance is read on each call, so
        // it may be replaced later.
        panel.CanAfford = price => HardBalance() is not long balance || balance >= price;
        panel.Init(card, param, initialPrice, stage, max, () => upgradeAction(type), HideAllAcceptPopup);
        _paramPanels.Add(panel);
    }
}
