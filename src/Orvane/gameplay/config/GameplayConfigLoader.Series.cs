using Orvane.Gameplay.Config;

namespace Orvane.Gameplay;

public sealed partial class GameplayConfigLoader
{
    /// <summary>
    /// Loads the configs numbered 0, 1, 2, ... until the first that does not load, adding each loaded name to
    /// <paramref name="loadedNames"/>; returns how many loaded. Numbering must be gapless: a gap ends the series.
    /// </summary>
    public int LoadNumbered(Func<int, string> configName, Func<IConfig> newConfig, Dictionary<string, IConfig> configStorage, string? folderShortPath, List<string>? loadedNames)
    {
        int count = 0;
        while (true)
        {
            string name = configName(count);
            if (!Load(name, newConfig(), configStorage, folderShortPath))
            {
                return count;
            }

            loadedNames?.Add(name);
            count++;
        }
    }
}
