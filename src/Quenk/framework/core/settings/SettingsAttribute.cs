namespace Quenk.Client;

/// <summary>Where a settings asset lives among the resources: <see cref="Path"/> (a folder) joined with <see cref="Name"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SettingsAttribute : Attribute
{
    public SettingsAttribute(string name, string path = "")
    {
        Name = name;
        Path = path;
    }

    /// <summary>The asset's name, without extension.</summary>
    public string Name { get; }

    /// <summary>The folder of the asset below the resource root; empty for the root.</summary>
    public string Path { get; }
}
