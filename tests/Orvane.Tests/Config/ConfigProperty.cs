using System.Reflection;
using Orvane.Gameplay.Config;
using Quenk;

namespace Orvane.Tests.Config;

/// <summary>Reads a config's property by a dotted path ("PushForce.X"), so key tables can name what a key fills.</summary>
internal static class ConfigProperty
{
    public static object? Read(object config, string path)
    {
        object? current = config;
        foreach (string part in path.Split('.'))
        {
            Type type = current!.GetType();
            PropertyInfo? property = type.GetProperty(part, BindingFlags.Public | BindingFlags.Instance);
            if (property != null)
            {
                current = property.GetValue(current);
                continue;
            }

            FieldInfo field = type.GetField(part, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new InvalidOperationException(type.Name + " has no member " + part);
            current = field.GetValue(current);
        }

        return current;
    }

    /// <summary>A fresh config of that class with one section of the given pairs read into it.</summary>
    public static T LoadOne<T>(params (string Key, string Value)[] pairs)
        where T : IConfig, new()
    {
        var config = new T();
        var args = new Dictionary<string, string>();
        foreach ((string key, string value) in pairs)
        {
            args.Add(key, value);
        }

        config.LoadParams(args);
        return config;
    }

    /// <summary>Reads one key into a fresh config of that class and checks that it landed in that property, with no complaint.</summary>
    public static void AssertKeyFills(Type configClass, string key, string value, string property, object expected)
    {
        var config = (IConfig)Activator.CreateInstance(configClass)!;
        using LogCapture log = LogCapture.Begin();

        config.LoadParams(new Dictionary<string, string> { [key] = value });

        Assert.Equal(expected, Read(config, property));
        Assert.False(log.Contains("Incorrect key"), key + " was not taken");
        Assert.Equal(0, log.Count(Log.Level.Error));
    }
}
