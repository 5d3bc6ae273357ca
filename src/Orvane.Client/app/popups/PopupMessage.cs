using Quenk.Engine;

namespace IngamePopupMessage;

/// <summary>
/// A modal message box: header, body and a row of buttons. Made hidden and kept across scene loads; it
/// lives until one of its buttons is clicked.
/// </summary>
public sealed class PopupMessage : Component
{
    private const float BUTTON_WIDTH = 190f;
    private const float BUTTON_HEIGHT = 58f;
    private const float BUTTON_GAP = 24f;

    private readonly List<PopupButton> _buttons = new();
    private Label _header = null!;
    private Label _body = null!;
    private Node _buttonsContainer = null!;

    public string HeaderText => _header.Text;

    public string BodyText => _body.Text;

    public IReadOnlyList<PopupButton> Buttons => _buttons;

    public bool IsShown => Node.ActiveSelf && !Node.IsDestroyed;

    public PopupMessage SetHeader(string headerText)
    {
        _header.Text = headerText;
        return this;
    }

    public PopupMessage SetBody(string bodyText)
    {
        _body.Text = bodyText;
        return this;
    }

    /// <summary>Adds a button under the others: its click runs <paramref name="onClickAction"/>, then destroys the popup.</summary>
    public PopupMessage AddButton(string buttonText, Action? onClickAction, PopupButtonStyle style)
    {
        Node node = _buttonsContainer.CreateChild(buttonText);
        PopupButton button = node.AddComponent<PopupButton>();
        button.SetText(buttonText);
        button.AddOnClickAction(onClickAction);
        button.SetStyle(style);
        button.AddOnClickAction(SelfDestroy);
        _buttons.Add(button);
        ArrangeButtons();
        return this;
    }

    /// <summary>Sets both texts and adds one Blue button per entry, in the dictionary's order.</summary>
    public PopupMessage Init(string header, string body, Dictionary<string, Action?> buttonsTextAction)
    {
        SetHeader(header);
        SetBody(body);
        foreach (KeyValuePair<string, Action?> entry in buttonsTextAction)
        {
            AddButton(entry.Key, entry.Value, PopupButtonStyle.Blue);
        }

        return this;
    }

    /// <summary>Sets both texts and adds one button per entry with the entry's own style.</summary>
    public PopupMessage Init(string header, string body, Dictionary<string, ButtonActionStylePair> buttons)
    {
        SetHeader(header);
        SetBody(body);
        foreach (KeyValuePair<string, ButtonActionStylePair> entry in buttons)
        {
            AddButton(entry.Key, entry.Value.Action, entry.Value.Style);
        }

        return this;
    }

    public void Show() => Node.ActiveSelf = true;

    public void Hide() => Node.ActiveSelf = false;

    public void SelfDestroy() => Node.Destroy();

    protected override void OnCreate()
    {
        Node.AddComponent<ModalLayer>();
        Node window = Node.CreateChild("PopupWindow");
        window.AddComponent<Panel>().PlaceCentered(760, 400);
        window.GetComponent<Panel>()!.BorderColor = new Color32(90, 100, 120);
        _header = window.CreateChild("Header").AddComponent<Label>();
        _header.StretchWidth(24, 48, 24);
        _header.FontSize = 34;
        _body = window.CreateChild("Body").AddComponent<Label>();
        _body.StretchWidth(92, 190, 40);
        _body.Wrap = true;
        _body.FontSize = 26;
        _buttonsContainer = window.CreateChild("Buttons");
        var row = _buttonsContainer.AddComponent<Panel>();
        row.StretchWidth(300, BUTTON_HEIGHT, 24);
        row.Color = Color32.Transparent;
    }

    private void ArrangeButtons()
    {
        float total = (_buttons.Count * BUTTON_WIDTH) + ((_buttons.Count - 1) * BUTTON_GAP);
        for (int i = 0; i < _buttons.Count; i++)
        {
            float dx = (-total / 2f) + (BUTTON_WIDTH / 2f) + (i * (BUTTON_WIDTH + BUTTON_GAP));
            _buttons[i].Button.PlaceCentered(BUTTON_WIDTH, BUTTON_HEIGHT, dx);
        }
    }
}
