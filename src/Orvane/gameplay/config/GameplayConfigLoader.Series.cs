using Orvane.Gameplay.Config;
using Quenk;

namespace Orvane.Gameplay;

public sealed partial class GameplayConfigLoader
{
    /// <summary>
    /// Loads the configs numbered 0, 1, 2, ... until the first that does not load, adding each loaded name to
    /// <paramref name="loadedNames"/>; returns how many loaded. Numbering must be gapless: a gap ends the series.
    /// The first number without a text is the series' normal end and is logged as such, not as an error;
    /// a text that is there but does not read is an error and ends the series too.
    /// </summary>
    public int LoadNumbered(Func<int, string> configName, Func<IConfig> newConfig, Dictionary<string, IConfig> configStorage, string? folderShortPath, List<string>? loadedNames)
    {
        int count = 0;
        while (true)
        {
            string name = configName(count);
            if (_resources.Load(CONFIGS_PATH + name) == null)
            {
                Log.Info($"> {name}.xml not found: the series ends with {count} configs");
                return count;
            }

            if (!Load(name, newConfig(), configStorage, folderShortPath))
            {
                return count;
            }

            loadedNames?.Add(name);
            count++;
        }
    }
}
