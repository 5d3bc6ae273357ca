/*
 * Turns one XML section into key/value pairs, which Load then hands to the config being filled.
 * Load passes the same dictionary for each section, so a call starts by emptying it. The pairs are
 * also logged as a numbered table in which IsSecret decides what is masked; the dictionary keeps
 * the real values.
 */
using System.Text;
using System.Xml;
using Quenk;

namespace Orvane.Gameplay;

public sealed partial class GameplayConfigLoader
{
    private const string COMMENT_NODE = "#comment";
    private const string TABLE_ROW = " {0, -2}| {1, -30}| {2, -10}|";
    private const string MASKED_VALUE = "********";

    // Server settings pass through this reader too; their secrets must never reach the log file.
    private static readonly string[] _secretMarks = { "password", "key", "secret" };

    /// <summary>
    /// Fills <paramref name="config"/> with one section's parameters in document order, skipping comments.
    /// A parameter written twice in the section throws.
    /// </summary>
    public void LoadParamsFromXmlElement(XmlElement element, ref Dictionary<string, string> config)
    {
        // Otherwise the previous section's keys would leak into this one or be taken for repeats.
        if (config.Count > 0)
        {
            config.Clear();
        }

        Log.Info($"> Try load params from '{element.Name}' ...");
        var table = new StringBuilder(Log.Format(TABLE_ROW, "N", "PARAM NAME", "VALUE"));
        foreach (XmlNode node in element.ChildNodes)
        {
            string name = node.Name;
            // Comment nodes all share this name, so a second one would throw as a repeated
            // parameter.
            if (name == COMMENT_NODE)
            {
                continue;
            }

            if (config.ContainsKey(name))
            {
                throw new ArgumentException("Parameter '" + name + "' is repeated in section '" + element.Name + "'.", nameof(element));
            }

            string value = node.InnerText;
            config.Add(name, value);
            // Count is read after the Add, so rows number from 1.
            table.Append(System.Environment.NewLine)
                .Append(Log.Format(TABLE_ROW, config.Count, name, IsSecret(name) ? MASKED_VALUE : value));
        }

        if (config.Count == 0)
        {
            Log.Info($"{element.Name} - params not found!");
            return;
        }

        Log.Info(table.ToString());
        Log.Info($"> '{element.Name}' params succesful loaded!");
    }

    internal static bool IsSecret(string name)
    {
        foreach (string mark in _secretMarks)
        {
            // Matches anywhere in the name, ignoring case: "ApiKey" is masked, and so is
            // "monkey_count".
            if (name.Contains(mark, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
