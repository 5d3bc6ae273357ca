using Quenk.Engine;

namespace IngamePopupMessage;

/// <summary>A popup's button: caption, style and the callbacks its click runs in order.</summary>
public sealed class PopupButton : Component
{
    private Action? _onClick;
    private Button? _button;

    /// <summary>The clickable element.</summary>
    public Button Button => _button ??= Node.GetComponent<Button>() ?? Node.AddComponent<Button>();

    public PopupButtonStyle Style { get; private set; } = PopupButtonStyle.Green;

    public void SetText(string newText) => Button.Text = newText;

    public void SetStyle(PopupButtonStyle newStyle)
    {
        Style = newStyle;
        Color32? color = PMSettings.Instance.GetButtonSpriteByStyle(newStyle);
        if (color != null)
        {
            Button.Color = color.Value;
        }
    }

    public void SetOnClickAction(Action? action) => _onClick = action;

    public void AddOnClickAction(Action? action) => _onClick += action;

    public void ResetOnClickAction() => _onClick = null;

    /// <summary>Runs the callbacks when any are set.</summary>
    public void OnClick() => _onClick?.Invoke();

    protected override void OnCreate() => Button.SetOnClick(OnClick);
}
