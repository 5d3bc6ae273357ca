using System.Globalization;
using Quenk;

namespace Orvane.Gameplay.Config;

/// <summary>
/// The parse rules every config class shares: keys compared exactly, numbers read in the invariant culture,
/// unknown keys logged and skipped, the first bad value ending its section. Nothing is ever thrown to the loader.
/// </summary>
public abstract class BaseConfig : IConfig
{
    /// <summary>Written before "Error while setting config args! " when a value fails to parse.</summary>
    protected virtual string ErrorPrefix => "GameplayConfig: ";

    public void LoadParams(Dictionary<string, string> args)
    {
        try
        {
            foreach (KeyValuePair<string, string> pair in args)
            {
                if (!SetParam(pair.Key, pair.Value))
                {
                    Log.Info($"[{GetType().Name}] Incorrect key '{pair.Key}'!");
                }
            }
        }
        catch (Exception ex)
        {
            // Keys before the bad one keep their values; the rest of this section is not read.
            Log.Error(ErrorPrefix + "Error while setting config args! " + System.Environment.NewLine + ex.StackTrace);
        }
    }

    /// <summary>Parses and stores one parameter; false when the class has no such key. A bad value throws.</summary>
    protected abstract bool SetParam(string key, string value);

    /// <summary>Signed 32-bit decimal; blanks around it and a leading sign are allowed.</summary>
    protected static int ParseInt(string value) =>
        int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Unsigned 8-bit decimal.</summary>
    protected static byte ParseByte(string value) =>
        byte.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// Single precision with "." as the decimal point. Thousands separators are refused on purpose:
    /// with them "1,5" would read as 15 instead of failing.
    /// </summary>
    protected static float ParseFloat(string value) =>
        float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>A flag written as an integer: anything but 0 is true.</summary>
    protected static bool ParseFlag(string value) => ParseInt(value) != 0;
}
