namespace Orvane.Gameplay.Config;

/// <summary>A config class: takes the key/value parameters of one XML section.</summary>
public interface IConfig
{
    /// <summary>Reads one section's parameters, in the order they were written.</summary>
    void LoadParams(Dictionary<string, string> args);
}
