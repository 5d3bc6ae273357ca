/*
 * Edits one line of text in a StringBuilder and draws it in a framed box, or the placeholder while
 * it is empty. UiSystem calls OnFocusedInput on the focused field before OnSubmitKey, so
 * characters typed in the same frame as Enter are part of the submitted text. Edits go to _buffer
 * and _text is the string made from it, so code that changes the buffer must renew _text.
 */
using System.Text;

namespace Quenk.Engine;

/// <summary>
/// One line of editable text. While focused it takes typed characters (any code point, so nicknames can
/// carry accents), Backspace removes the last character and Enter submits.
/// </summary>
public sealed class TextField : Widget
{
    private readonly TextBlock _block = new();
    private readonly StringBuilder _buffer = new();
    /// <summary>
    /// Kept between edits so that Draw passes the same string instance each frame, which TextBlock
    /// needs to reuse its layout.
    /// </summary>
    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        // Null becomes empty. MaxLength is not applied here and Changed is not raised; both
        // concern typed input only.
        set
        {
            _buffer.Clear();
            _buffer.Append(value ?? string.Empty);
            _text = _buffer.ToString();
        }
    }

    /// <summary>Shown greyed while the field is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    /// <summary>Most characters (code points) the field takes.</summary>
    public int MaxLength { get; set; } = 32;

    public float FontSize { get; set; } = 24;

    /// <summary>Called with the text on Enter.</summary>
    public event Action<string>? Submitted;

    /// <summary>Called with the text after each change.</summary>
    public event Action<string>? Changed;

    public override bool BlocksPointer => true;

    public override bool Focusable => Interactable;

    protected internal override void OnPointerClick()
    {
        if (Interactable)
        {
            Host.Ui.Focus(this);
        }
    }

    protected internal override void OnSubmitKey() => Submitted?.Invoke(_text);

    protected internal override void OnFocusedInput(InputState input)
    {
        bool changed = false;
        for (int i = 0; i < input.CharCount; i++)
        {
            int codepoint = input.CharAt(i);
            // The limit is checked for each character, as one frame can bring several.
            // Rune.IsValid guards the Rune constructor below, which throws on surrogates and on
            // values above 0x10FFFF.
            if (codepoint < 32 || codepoint == 127 || CodePointCount() >= MaxLength || !Rune.IsValid(codepoint))
            {
                continue;
            }

            _buffer.Append(new Rune(codepoint).ToString());
            changed = true;
        }

        if (input.IsKeyPressed(Key.Backspace) && _buffer.Length > 0)
        {
            // A code point above 0xFFFF takes two chars, and both must go at once; cutting one
            // would leave a lone surrogate.
            int cut = _buffer.Length >= 2 && char.IsLowSurrogate(_buffer[^1]) && char.IsHighSurrogate(_buffer[^2]) ? 2 : 1;
            _buffer.Length -= cut;
            changed = true;
        }

        if (changed)
        {
            // Renewed before the event, so a handler that reads Text sees the new value.
            _text = _buffer.ToString();
            Changed?.Invoke(_text);
        }
    }

    protected internal override void Draw(IRenderBackend backend)
    {
        backend.DrawRect(Rect, UiTheme.Field);
        backend.DrawRectLines(Rect, Math.Max(1f, 2f * Scale), IsFocused ? UiTheme.Focus : UiTheme.Track);
        var inner = new RectF(Rect.X + (8f * Scale), Rect.Y, Math.Max(0, Rect.Width - (16f * Scale)), Rect.Height);
        bool empty = _text.Length == 0;
        string shown = empty ? Placeholder : _text;
        if (shown.Length > 0)
        {
            _block.Draw(backend, shown, inner, FontSize * Scale, empty ? UiTheme.DimText : UiTheme.Text, TextAlign.Left, wrap: false);
        }
    }

    private int CodePointCount()
    {
        int count = 0;
        for (int i = 0; i < _buffer.Length; i++)
        {
            // Skipping low surrogates counts a pair once: "a" followed by U+1F600 is three chars
            // but two code points.
            if (!char.IsLowSurrogate(_buffer[i]))
            {
                count++;
            }
        }

        return count;
    }
}
