using System.Globalization;
using System.Runtime.CompilerServices;

namespace Quenk;

/// <summary>
/// An info line written as an interpolated string (<c>Log.Info($"...{x}...")</c>): it is built only when info lines
/// are on, directly into a pooled buffer with the invariant culture, so a line that is off costs no formatting and
/// no string, and one that is on costs one string.
/// </summary>
[InterpolatedStringHandler]
public ref struct InfoLine
{
    private DefaultInterpolatedStringHandler _text;

    public InfoLine(int literalLength, int formattedCount, out bool isOn)
    {
        isOn = Log.InfoLinesOn;
        IsOn = isOn;
        _text = isOn ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
    }

    public bool IsOn { get; }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    /// <summary>The line's text; the handler is spent after it.</summary>
    internal string Take() => _text.ToStringAndClear();

    /// <summary>The line's characters as built so far, in the handler's buffer (valid until <see cref="Clear"/>).</summary>
    internal ReadOnlySpan<char> Text => _text.Text;

    /// <summary>Gives the handler's buffer back; the handler is spent after it.</summary>
    internal void Clear() => _text.Clear();
}
