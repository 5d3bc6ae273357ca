using System.Globalization;

namespace Orvane.General.DB;

/// <summary>
/// Parameter names of one prefix numbered from 0 ("@C0", "@C1", ...), the first ones made once: a statement built for a
/// list names a parameter per element each time it is sent.
/// </summary>
internal sealed class NumberedNames
{
    private readonly string _prefix;
    private readonly string[] _kept;

    public NumberedNames(string prefix, int kept)
    {
        _prefix = prefix;
        _kept = new string[kept];
        for (int i = 0; i < kept; i++)
        {
            _kept[i] = Make(i);
        }
    }

    /// <summary>The name of number <paramref name="i"/>; the kept one when there is one.</summary>
    public string this[int i] => (uint)i < (uint)_kept.Length ? _kept[i] : Make(i);

    private string Make(int i) => _prefix + i.ToString(CultureInfo.InvariantCulture);
}
