/*
 * Keeps an on/off value and draws it as a square box with a caption to its right. A click and the
 * submit key both go through OnPointerClick, which flips the value only while Interactable is
 * true. SetIsOn alone writes IsOn and raises ValueChanged.
 */
namespace Quenk.Engine;

/// <summary>An on/off box with a caption; a click (or Enter or Space while focused) flips it.</summary>
public sealed class Toggle : Widget
{
    private readonly TextBlock _block = new();

    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 22;

    public bool IsOn { get; private set; }

    /// <summary>Called with the new value whenever it changes.</summary>
    public event Action<bool>? ValueChanged;

    public override bool BlocksPointer => true;

    public override bool Focusable => Interactable;

    /// <summary>Sets the value; <paramref name="notify"/> tells the listeners when it changed.</summary>
    public void SetIsOn(bool value, bool notify = true)
    {
        // Setting the current value raises nothing, so a listener may set the same value again
        // without starting a loop.
        if (IsOn == value)
        {
            return;
        }

        IsOn = value;
        if (notify)
        {
            ValueChanged?.Invoke(value);
        }
    }

    protected internal override void OnPointerClick()
    {
        if (Interactable)
        {
            SetIsOn(!IsOn);
        }
    }

    protected internal override void OnSubmitKey() => OnPointerClick();

    protected internal override void Draw(IRenderBackend backend)
    {
        float box = Math.Min(Rect.Height, 28f * Scale);
        var boxRect = new RectF(Rect.X, Rect.Y + ((Rect.Height - box) / 2f), box, box);
        backend.DrawRect(boxRect, UiTheme.Field);
        backend.DrawRectLines(boxRect, Math.Max(1f, 2f * Scale), IsFocused ? UiTheme.Focus : UiTheme.Track);
        if (IsOn)
        {
            // A quarter off each side leaves a centred mark half as wide as the box: a box of 28
            // gives an inset of 7 and a mark of 14.
            float inset = box * 0.25f;
            backend.DrawRect(new RectF(boxRect.X + inset, boxRect.Y + inset, box - (2 * inset), box - (2 * inset)), UiTheme.Fill);
        }

        if (Text.Length > 0)
        {
            // The caption gets the width left after the box and a gap of 10 reference pixels, held
            // at zero when the widget is narrower than that.
            var textRect = new RectF(boxRect.Right + (10f * Scale), Rect.Y, Math.Max(0, Rect.Width - box - (10f * Scale)), Rect.Height);
            _block.Draw(backend, Text, textRect, FontSize * Scale, Interactable ? UiTheme.Text : UiTheme.DimText, TextAlign.Left, wrap: false);
        }
    }
}
