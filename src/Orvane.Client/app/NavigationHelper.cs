/*
 * Passes scene loads to the current engine host; with no host the call silently does nothing.
 */
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>Scene loading for buttons.</summary>
public static class NavigationHelper
{
    public static void LoadScene(int sceneIndex) => EngineHost.Current?.Scenes.LoadScene(sceneIndex);

    public static void LoadScene(string sceneName) => EngineHost.Current?.Scenes.LoadScene(sceneName);
}
