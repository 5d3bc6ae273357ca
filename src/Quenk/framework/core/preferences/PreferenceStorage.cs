using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quenk.Client;

/// <summary>
/// Local key/value preferences, one int or text per key, kept in a JSON file. Changes stay in memory until
/// <see cref="Save"/>, which replaces the file atomically (a crash mid-write leaves the old file whole).
/// An unreadable file is logged and the storage starts empty.
/// </summary>
public sealed class PreferenceStorage
{
    private const string TEMP_SUFFIX = ".tmp";

    private readonly object _sync = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>Opens the preferences kept at <paramref name="path"/>; a missing file gives empty preferences.</summary>
    public PreferenceStorage(string path)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        Load();
    }

    /// <summary>The file the preferences are kept in.</summary>
    public string Path { get; }

    /// <summary>True when <paramref name="key"/> holds a value.</summary>
    public bool HasKey(string key)
    {
        lock (_sync)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>The int under <paramref name="key"/>, else <paramref name="defaultValue"/> (also when the key holds text).</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_sync)
        {
            return _values.TryGetValue(key, out object? value) && value is int i ? i : defaultValue;
        }
    }

    /// <summary>The text under <paramref name="key"/>, else <paramref name="defaultValue"/> (also when the key holds an int).</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (_sync)
        {
            return _values.TryGetValue(key, out object? value) && value is string s ? s : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public void DeleteKey(string key)
    {
        lock (_sync)
        {
            _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_sync)
        {
            _values.Clear();
        }
    }

    /// <summary>Writes the preferences to their file; false (and logged) when the file cannot be written.</summary>
    public bool Save()
    {
        string text;
        lock (_sync)
        {
            var json = new JObject();
            foreach (KeyValuePair<string, object> entry in _values)
            {
                json[entry.Key] = entry.Value is int i ? new JValue(i) : new JValue((string)entry.Value);
            }

            text = json.ToString(Formatting.Indented);
        }

        string temp = Path + TEMP_SUFFIX;
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot save preferences to " + Path + ": " + ex.Message);
            TryDelete(temp);
            return false;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_sync)
        {
            _values[key] = value;
        }
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(Path))
            {
                return;
            }

            text = File.ReadAllText(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot read preferences from " + Path + ", starting empty: " + ex.Message);
            return;
        }

        JObject json;
        try
        {
            // Texts stay texts: a stored value that looks like a date must not come back as a date.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            json = JObject.Load(reader);
        }
        catch (JsonException ex)
        {
            Log.Error("Preferences file " + Path + " is corrupted, starting empty: " + ex.Message);
            return;
        }

        foreach (KeyValuePair<string, JToken?> entry in json)
        {
            switch ((entry.Value as JValue)?.Value)
            {
                case long number when number is >= int.MinValue and <= int.MaxValue:
                    _values[entry.Key] = (int)number;
                    break;
                case string textValue:
                    _values[entry.Key] = textValue;
                    break;
                default:
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "Preference '{0}' in {1} is neither an int nor a text; dropped", entry.Key, Path));
                    break;
            }
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only a stale temp file is left behind; the next save replaces it.
        }
    }
}
