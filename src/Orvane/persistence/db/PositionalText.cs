using System.Collections.Concurrent;
using System.Text;

namespace Orvane.General.DB;

/// <summary>
/// A statement's text with each of its named values ("@ID") written as a positional one ("?"), and which value each
/// position takes. MySqlConnector finds a named value by cutting its name out of the text at every place it stands
/// (two strings each time a command runs: a login's session command names the player six times, a quest save ten
/// values); a positional one it takes by its number. The database gets the same statement either way: the client
/// writes the values into the text it sends.
/// </summary>
internal sealed class PositionalText
{
    // By the named text: the statements' texts are a fixed set (the code's own), each turned once.
    private static readonly ConcurrentDictionary<string, PositionalText> _byText = new(StringComparer.Ordinal);

    private readonly string[] _names;
    private readonly bool _turned;

    private PositionalText(string text, string[] names, int[] order, bool turned)
    {
        Text = text;
        _names = names;
        Order = order;
        _turned = turned;
    }

    /// <summary>The text with a "?" for each value.</summary>
    public string Text { get; }

    /// <summary>For each "?" in turn, the index of its value among the statement's values.</summary>
    public IReadOnlyList<int> Order { get; }

    /// <summary>
    /// The positional form of <paramref name="text"/> for these values, or null when it is left as it is: a text of no
    /// values, one with "?" or quotes of its own, or one naming what no value is called.
    /// </summary>
    public static PositionalText? Of(string text, IReadOnlyList<SqlParam> parameters)
    {
        if (parameters.Count == 0)
        {
            return null;
        }

        if (!_byText.TryGetValue(text, out PositionalText? kept) || !kept.SameNames(parameters))
        {
            kept = Build(text, parameters);
            _byText[text] = kept;
        }

        return kept._turned ? kept : null;
    }

    private bool SameNames(IReadOnlyList<SqlParam> parameters)
    {
        if (_names.Length != parameters.Count)
        {
            return false;
        }

        for (int i = 0; i < _names.Length; i++)
        {
            if (!string.Equals(_names[i], parameters[i].Name, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    // A text is left as it is (kept so, for these names) when it holds "?" or quotes of its own, or a name no value has.
    private static PositionalText Build(string text, IReadOnlyList<SqlParam> parameters)
    {
        var names = new string[parameters.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = parameters[i].Name;
        }

        var left = new PositionalText(text, names, Array.Empty<int>(), false);
        if (text.AsSpan().IndexOfAny("?'\"`") >= 0)
        {
            return left;
        }

        var positional = new StringBuilder(text.Length);
        var order = new List<int>();
        int at = 0;
        while (at < text.Length)
        {
            char c = text[at];
            if (c != '@')
            {
                positional.Append(c);
                at++;
                continue;
            }

            int end = at + 1;
            while (end < text.Length && (char.IsAsciiLetterOrDigit(text[end]) || text[end] == '_'))
            {
                end++;
            }

            int index = IndexOf(parameters, text.AsSpan(at, end - at));
            if (index < 0)
            {
                // A system or user variable, or a name of no value: the text stays as the library would read it.
                return left;
            }

            positional.Append('?');
            order.Add(index);
            at = end;
        }

        return new PositionalText(positional.ToString(), names, order.ToArray(), true);
    }

    // The library matches names without regard to case; so does this, so a name it would have found is found here.
    private static int IndexOf(IReadOnlyList<SqlParam> parameters, ReadOnlySpan<char> name)
    {
        for (int i = 0; i < parameters.Count; i++)
        {
            if (name.Length > 1 && name.Equals(parameters[i].Name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }
}
