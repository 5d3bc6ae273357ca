/*
 * Builds a card node in code and keeps its visible state for the grade screen. Create assembles
 * the child nodes and wires the buttons; the caller then fills the card through the setters,
 * giving the character id first because the name and figure lookups read it. Selection, lock and
 * grade each pair a stored value with something drawn, so they should change through their methods
 * to stay in step. A click passes the card itself to the registered callbacks, and
 * SelectedCharacterGradeInfo reads the card's stages, grade info and level when it opens.
 */
using System.Globalization;
using Orvane.Client.UI;
using Orvane.General.MetaGame;
using Quenk.Engine;

namespace Orvane.Client.MetaGame;

/// <summary>A character's card on the grade screen: its figure, name, level and grade colour.</summary>
public sealed class CharacterUpgradeCard : Component
{
    /// <summary>
    /// Run in the order they were added; adding the same callback twice makes it run twice per
    /// click.
    /// </summary>
    private readonly List<Action<CharacterUpgradeCard>> _onButtonClickAction = new();
    private RoundedPanel _background = null!;
    private Label _characterLevel = null!;
    private Label _characterName = null!;
    private Node _characterContainer = null!;
    private IconView _lock = null!;
    private Button _buttonUpgrade = null!;
    private bool _isSelected;

    public byte CharacterId { get; private set; }

    public byte GradeLevel { get; private set; }

    public bool IsMaxGrade { get; set; }

    public bool IsLocked { get; private set; }

    public bool IsSelected => _isSelected;

    public int NextGradePrice { get; set; }

    public bool IsUpgradeAllowed { get; set; }

    public int Level { get; private set; }

    public float CardScale { get; private set; } = 1f;

    public float ScaleForSelectedCharacter { get; set; } = 1.08f;

    /// <summary>
    /// Text pairs keyed by name. SelectedCharacterGradeInfo.ShowUp looks for "grade_level" and
    /// "grade_base_price" here and parses them as invariant integers, so both must be filled before
    /// the panel opens.
    /// </summary>
    public Dictionary<string, string> CurrentGradeInfo { get; } = new();

    public CharacterUpgradableParams Stage_Params { get; set; } = new();

    public Button Button { get; private set; } = null!;

    public bool IsUpgradeButtonShown => _buttonUpgrade.Node.ActiveSelf;

    public string Name => _characterName.Text;

    public string LevelText => _characterLevel.Text;

    public SkeletonGraphicsHandle? Figure { get; private set; }

    public static CharacterUpgradeCard Create(Node parent)
    {
        Node node = parent.CreateChild("CharacterCard");
        var card = node.AddComponent<CharacterUpgradeCard>();
        card._background = node.AddComponent<RoundedPanel>();
        card._characterContainer = node.CreateChild("CardCharacter");
        // The figure stands below the name, its head gear clear of it, and above the level.
        card._characterContainer.AddComponent<Label>().Place(20, 62, 160, 156);
        card._characterName = MenuStyle.Text(node, "CardName", string.Empty, MenuStyle.HEADING).At(0, 6, 200, 36);
        card._characterLevel = MenuStyle.Text(node, "CardLevel", string.Empty, MenuStyle.BODY, color: MenuStyle.Accent).At(0, 222, 200, 30);
        // An invisible button stretched over the card makes its whole area clickable.
        card.Button = node.CreateChild("CardButton").AddComponent<Button>();
        card.Button.Stretch();
        card.Button.Color = Color32.Transparent;
        card.Button.AddOnClick(card.OnClick);
        card._buttonUpgrade = node.CreateChild("CardGradeReady").AddComponent<Button>();
        card._buttonUpgrade.Place(150, 6, 44, 44);
        card._buttonUpgrade.Text = "↑";
        card._buttonUpgrade.Color = MenuStyle.Good;
        // The arrow shares the card's handler, so pressing it raises the same callbacks as
        // pressing the card; it starts no upgrade by itself.
        card._buttonUpgrade.AddOnClick(card.OnClick);
        card._lock = node.CreateChild("CardLock").AddComponent<IconView>();
        card._lock.Place(70, 90, 60, 60);
        card._lock.Sprite = new IconSprite(IconGlyph.Lock, MenuStyle.Dim, MenuStyle.Card);
        // Matches the initial IsLocked of false. Lock and Unlock act just on a change of that
        // flag, so a visible icon here would survive a call to Unlock.
        card._lock.Node.ActiveSelf = false;
        return card;
    }

    public void Lock()
    {
        if (!IsLocked)
        {
            IsLocked = true;
            _lock.Node.ActiveSelf = true;
        }
    }

    public void Unlock()
    {
        if (IsLocked)
        {
            IsLocked = false;
            _lock.Node.ActiveSelf = false;
        }
    }

    public void SetSelected()
    {
        if (_isSelected)
        {
            return;
        }

        _isSelected = true;
        // The scale is copied at this moment: changing ScaleForSelectedCharacter on a selected
        // card shows up after the next Unselect and SetSelected.
        CardScale = ScaleForSelectedCharacter;
        _background.RimColor = MenuStyle.Accent;
    }

    public void Unselect()
    {
        if (!_isSelected)
        {
            return;
        }

        _isSelected = false;
        CardScale = 1f;
        _background.RimColor = MenuStyle.Rim;
    }

    public void SetCharacterId(byte id) => CharacterId = id;

    /// <summary>
    /// Stores the grade and repaints the plate; the figure stays as it is, since AddCharacterUI
    /// takes its own grade.
    /// </summary>
    public void SetGradeLevel(byte grade)
    {
        GradeLevel = grade;
        SetBackgroundByGrade(grade);
    }

    public void SetUpgradeButtonShown(bool shown) => _buttonUpgrade.Node.ActiveSelf = shown;

    public void AddAction(Action<CharacterUpgradeCard> callback) => _onButtonClickAction.Add(callback);

    /// <summary>
    /// The lookup returns a builder, which is then run on the card's figure container. CharacterId
    /// must already be set.
    /// </summary>
    public void AddCharacterUI(byte characterGrade) =>
        Figure = UISettings.Instance.GetCharacterSkeletonUI(CharacterId, characterGrade)(_characterContainer);

    public void SetupCharacterName() => _characterName.Text = UISettings.Instance.GetCharacterNameById(CharacterId);

    public void SetLevel(int level)
    {
        Level = level;
        _characterLevel.Text = string.Format(CultureInfo.InvariantCulture, "lvl. {0}", level);
    }

    public string GetLevelText() => _characterLevel.Text;

    public void SetBackgroundByGrade(byte grade)
    {
        // The first pair with this id wins; a grade without a pair keeps the current colour.
        foreach (IdSpritePair pair in UISettings.Instance.GradeIdBackgroundCardSprite)
        {
            if (pair.Id == grade)
            {
                _background.Color = pair.Sprite.Plate;
                return;
            }
        }
    }

    public void OnClick()
    {
        // Iterates over a snapshot, so a callback may call AddAction without breaking the loop;
        // the added one runs from the next click.
        foreach (Action<CharacterUpgradeCard> action in _onButtonClickAction.ToArray())
        {
            action(this);
        }
    }
}
