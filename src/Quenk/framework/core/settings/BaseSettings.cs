using System.Reflection;
using Newtonsoft.Json;

namespace Quenk.Client;

/// <summary>
/// A settings asset with a static <see cref="Instance"/>, read on first use from the resources at the path
/// of its <see cref="SettingsAttribute"/>, else by its class name at the resource root.
/// </summary>
public abstract class BaseSettings<T>
    where T : BaseSettings<T>, new()
{
    private static T? _instance;

    /// <summary>The loaded asset; a missing or unreadable one is logged and the defaults of <typeparamref name="T"/> are used.</summary>
    public static T Instance => _instance ??= Load();

    /// <summary>The resource path of the asset: attribute path joined with its name, else the class name.</summary>
    public static string LoadingPath
    {
        get
        {
            SettingsAttribute? attribute = typeof(T).GetCustomAttribute<SettingsAttribute>();
            if (attribute == null)
            {
                return typeof(T).Name;
            }

            return string.IsNullOrEmpty(attribute.Path) ? attribute.Name : attribute.Path.TrimEnd('/') + "/" + attribute.Name;
        }
    }

    private static T Load()
    {
        string file = SettingsResources.FileOf(LoadingPath);
        try
        {
            if (File.Exists(file))
            {
                T? loaded = JsonConvert.DeserializeObject<T>(File.ReadAllText(file));
                if (loaded != null)
                {
                    return loaded;
                }
            }

            // Callers read fields of the asset without checks; defaults keep them working when it is absent.
            Log.Error("Settings asset " + LoadingPath + " not found at " + file + "; using defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("Error: " + ex.Message);
        }

        return new T();
    }
}
