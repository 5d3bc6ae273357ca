/*
 * Shows a window of character cards and passes the confirmed pick on. Show installs the confirm
 * action and builds a card for each entry of the character list; a click on a card comes back to
 * SelectCharacterId_buttonClick, which stores the id, moves the highlight and enables the confirm
 * button. ConfirmSelection then hands the stored id to OnSelectionConfirm, which Show sets to
 * write it into the menu model. Hide drops the cards and both actions, so the window has to be
 * opened through Show each time.
 */
using System.Globalization;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>The character window: a card per character the player may pick, and a confirm button.</summary>
public sealed class SelectCharacter : Component
{
    private readonly Dictionary<byte, bool> _charactersInfo = new();
    private readonly List<SelectCharacterCard> _cards = new();
    private Node _content = null!;
    private Button _confirmButton = null!;
    /// <summary>
    /// Has a meaning only after a card was clicked; until then the confirm button is kept off.
    /// </summary>
    private byte _selectedId;

    public Action<byte>? OnSelect { get; set; }

    public Action<byte>? OnSelectionConfirm { get; set; }

    public Button ConfirmButton => _confirmButton;

    public IReadOnlyList<SelectCharacterCard> Cards => _cards;

    public static SelectCharacter Create(Node parent)
    {
        Node root = parent.CreateChild("SelectCharacterWindow");
        root.AddComponent<RoundedPanel>().Centered(1120, 540, 0, 20);
        var window = root.AddComponent<SelectCharacter>();
        MenuStyle.Text(root, "SelectCharacterTitle", "Choose your character", MenuStyle.TITLE).At(0, 14, 1120, 50);
        window._content = root.CreateChild("SelectCharacterCards");
        window._content.AddComponent<Label>().Place(30, 80, 1060, 360);
        window._confirmButton = MenuStyle.Button(root, "ConfirmCharacter", "Confirm", window.ConfirmSelection, MenuStyle.Good, MenuStyle.HEADING).At(430, 456, 260, 64);
        window._confirmButton.Interactable = false;
        return window;
    }

    public void Show()
    {
        Node.ActiveSelf = true;
        OnSelectionConfirm = id => MenuModel.Current.Character.Value = id;
        ShowCharacters(ClientExtendedInfo.CharactersToSelect);
    }

    public void Hide()
    {
        _charactersInfo.Clear();
        _confirmButton.Interactable = false;
        OnSelect = null;
        OnSelectionConfirm = null;
        // The children are copied first, so that destroying them cannot disturb the list being
        // walked.
        foreach (Node child in _content.Children.ToArray())
        {
            child.Destroy();
        }

        // Dropped with their nodes, so that later calls such as LockButtons do not reach destroyed
        // cards.
        _cards.Clear();
        Node.ActiveSelf = false;
    }

    public void ShowCharacters(Dictionary<byte, ClientExtendedInfo.CharactersData> characters)
    {
        _charactersInfo.Clear();
        _cards.Clear();
        foreach (Node child in _content.Children.ToArray())
        {
            child.Destroy();
        }

        // Cards are identified by data.Id; the dictionary's key is not used.
        foreach (ClientExtendedInfo.CharactersData data in characters.Values)
        {
            _charactersInfo[data.Id] = data.IsAvaliable;
            SelectCharacterCard card = UISettings.Instance.SelectCharacterCardUI(_content);
            // Eight cards to a row: the card at position 10 goes to column 2, row 1, which is x
            // 264 and y 180.
            card.Node.GetComponent<RoundedPanel>()!.Place((_cards.Count % 8) * 132, (_cards.Count / 8) * 180, 124, 170);
            card.Init(data.Id, data.IsAvaliable, this);
            _cards.Add(card);
        }

        _confirmButton.Interactable = false;
        // Marks the current character but leaves confirm off: a highlight alone is not a pick, a
        // click is needed.
        MarkChosen(MenuModel.Current.Character.Value);
    }

    public void SelectCharacterId_buttonClick(byte id)
    {
        _selectedId = id;
        // Makes the previously picked card clickable again before the new one is switched off:
        // going from 3 to 5 frees 3 and blocks 5.
        UnlockButtons();
        foreach (SelectCharacterCard card in _cards)
        {
            if (card.Id == id)
            {
                card.Button.Interactable = false;
                break;
            }
        }

        _confirmButton.Interactable = true;
        MarkChosen(id);
        // Called last, so a handler finds the buttons and the highlight already updated.
        OnSelect?.Invoke(id);
    }

    /// <summary>Rims the card of <paramref name="id"/> as the chosen one.</summary>
    private void MarkChosen(byte id)
    {
        // Visits every card, so the old highlight goes away; an id without a card leaves none
        // highlighted.
        foreach (SelectCharacterCard card in _cards)
        {
            card.SetChosen(card.Id == id);
        }
    }

    public void ConfirmSelection()
    {
        // The cards are blocked before the handler runs; with no handler set, locking them is the
        // whole effect.
        LockButtons();
        OnSelectionConfirm?.Invoke(_selectedId);
    }

    public void LockButtons()
    {
        foreach (SelectCharacterCard card in _cards)
        {
            card.Button.Interactable = false;
        }
    }

    public void UnlockButtons()
    {
        foreach (SelectCharacterCard card in _cards)
        {
            // Goes back to the card's own availability, so a character the player cannot pick
            // stays blocked.
            card.Button.Interactable = card.isAvaliable;
        }
    }

    public Node GetContentContainer() => _content;
}

/// <summary>One character in the character window: its figure and name, and the lock while it is not the player's.</summary>
public sealed class SelectCharacterCard : Component
{
    private RoundedPanel _panel = null!;
    private Label _header = null!;
    private Node _image = null!;
    private IconView _lock = null!;

    public byte Id { get; private set; }

    public bool isAvaliable { get; private set; }

    public Button Button { get; private set; } = null!;

    public string HeaderText => _header.Text;

    public bool IsLockShown => _lock.Node.ActiveSelf;

    public bool IsChosen { get; private set; }

    public static SelectCharacterCard Create(Node parent)
    {
        Node node = parent.CreateChild("SelectCharacterCard");
        var card = node.AddComponent<SelectCharacterCard>();
        card._panel = node.AddComponent<RoundedPanel>();
        card.Button = node.CreateChild("SelectCharacterButton").AddComponent<Button>();
        card.Button.Stretch();
        card.Button.Color = Color32.Transparent;
        card._image = node.CreateChild("SelectCharacterImage");
        card._image.AddComponent<Label>().Place(12, 10, 100, 116);
        card._header = MenuStyle.Text(node, "SelectCharacterHeader", string.Empty, MenuStyle.BODY).At(0, 130, 124, 30);
        card._lock = node.CreateChild("SelectCharacterLock").AddComponent<IconView>();
        card._lock.Place(37, 50, 50, 50);
        card._lock.Sprite = new IconSprite(IconGlyph.Lock, MenuStyle.Dim, MenuStyle.Card);
        // Hidden until Init decides from the character's availability.
        card._lock.Node.ActiveSelf = false;
        return card;
    }

    public void Init(byte id, bool isAvaliable, SelectCharacter window)
    {
        Id = id;
        this.isAvaliable = isAvaliable;
        Button.Node.Name = "SelectCharacter" + id;
        SetHeaderText(UISettings.Instance.GetCharacterNameById(id));
        _header.Color = isAvaliable ? MenuStyle.Ink : MenuStyle.Dim;
        _lock.Node.ActiveSelf = !isAvaliable;
        Button.Interactable = isAvaliable;
        // The click goes to the window rather than being handled here, since picking one card also
        // changes the others.
        Button.SetOnClick(() => window.SelectCharacterId_buttonClick(id));
        SetImage(id);
    }

    public void SetHeaderText(string text) => _header.Text = text;

    public void SetChosen(bool chosen)
    {
        IsChosen = chosen;
        // Changes looks only, not clickability, so a locked card can be highlighted too.
        _panel.RimColor = chosen ? MenuStyle.Accent : MenuStyle.Rim;
        _panel.Color = chosen ? MenuStyle.CardRaised : MenuStyle.Card;
    }

    public void SetImage(byte characterId)
    {
        // Removes the earlier figure, so a repeated call does not stack two.
        foreach (Node child in _image.Children.ToArray())
        {
            child.Destroy();
        }

        UISettings.CharacterView(_image, characterId, 0);
    }
}
