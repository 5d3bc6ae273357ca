/*
 * Splits text into lines, measures them through the backend and draws them aligned inside a
 * rectangle. Draw first calls Prepare, which rebuilds the cached lines only when its inputs differ
 * from the last call, then places each line by its cached width. An instance remembers a single
 * layout, so sharing one between different labels would rebuild it at each switch.
 */
using System.Numerics;

namespace Quenk.Engine;

/// <summary>
/// Text broken into lines that fit a width, recomputed only when the text, the width or the size changes,
/// so drawing an unchanged label each frame allocates nothing.
/// </summary>
internal sealed class TextBlock
{
    /// <summary>
    /// Filled in step by Add: _widths[i] is the measured width of _lines[i], so the two lists must
    /// be cleared together.
    /// </summary>
    private readonly List<string> _lines = new();
    private readonly List<float> _widths = new();
    private string? _text;
    private float _width = -1;
    private float _size = -1;
    private bool _wrap;

    public void Draw(IRenderBackend backend, string text, RectF rect, float size, Color32 color, TextAlign align, bool wrap)
    {
        Prepare(backend, text, rect.Width, size, wrap);
        float lineHeight = size * 1.15f;
        // Centres the block, with half of each line's spare height above its text. With height 50,
        // size 20 and two lines, lineHeight is 23 and y starts 2 + 1.5 = 3.5 below rect.Y.
        float y = rect.Y + ((rect.Height - (lineHeight * _lines.Count)) / 2f) + ((lineHeight - size) / 2f);
        for (int i = 0; i < _lines.Count; i++)
        {
            float x = align switch
            {
                TextAlign.Center => rect.X + ((rect.Width - _widths[i]) / 2f),
                TextAlign.Right => rect.Right - _widths[i],
                _ => rect.X,
            };
            backend.DrawText(_lines[i], new Vector2(x, y), size, color);
            y += lineHeight;
        }
    }

    private void Prepare(IRenderBackend backend, string text, float width, float size, bool wrap)
    {
        // Text is compared by reference, so an equal string in a new instance is split and
        // measured again.
        if (ReferenceEquals(text, _text) && width == _width && size == _size && wrap == _wrap)
        {
            return;
        }

        _text = text;
        _width = width;
        _size = size;
        _wrap = wrap;
        _lines.Clear();
        _widths.Clear();

        // A one-line text that fits (a counter's each second) is taken as it is, without splitting it anew.
        if (text.IndexOf('\n') < 0 && (!wrap || text.IndexOf(' ') < 0))
        {
            Add(backend, text, size);
            return;
        }

        foreach (string paragraph in text.Split('\n'))
        {
            if (!wrap)
            {
                Add(backend, paragraph, size);
                continue;
            }

            WrapParagraph(backend, paragraph, width, size);
        }
    }

    private void WrapParagraph(IRenderBackend backend, string paragraph, float width, float size)
    {
        string[] words = paragraph.Split(' ');
        string line = string.Empty;
        for (int i = 0; i < words.Length; i++)
        {
            string candidate = line.Length == 0 ? words[i] : line + " " + words[i];
            // The first word of a line is taken unmeasured, so a word wider than the width gets
            // its own line with no empty one before it.
            if (line.Length > 0 && backend.MeasureText(candidate, size).X > width)
            {
                Add(backend, line, size);
                line = words[i];
            }
            else
            {
                line = candidate;
            }
        }

        // The last line is still pending here; an empty paragraph adds an empty line, which keeps
        // blank lines in the block's height.
        Add(backend, line, size);
    }

    private void Add(IRenderBackend backend, string line, float size)
    {
        _lines.Add(line);
        _widths.Add(backend.MeasureText(line, size).X);
    }
}
