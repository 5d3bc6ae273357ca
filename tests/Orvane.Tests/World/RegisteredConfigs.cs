using Orvane.Gameplay;
using Orvane.Gameplay.Config;

namespace Orvane.Tests.World;

/// <summary>
/// Gameplay configs registered in the process-wide registry for a test's life: disposing puts back what each name
/// held before (or takes the name out again).
/// </summary>
internal sealed class RegisteredConfigs : IDisposable
{
    private readonly Dictionary<string, IConfig?> _saved = new();

    public void Register(string name, IConfig config)
    {
        if (!_saved.ContainsKey(name))
        {
            _saved[name] = GameplayConfig.PrimaryStorage.GetValueOrDefault(name);
        }

        GameplayConfig.PrimaryStorage[name] = config;
    }

    /// <summary>A grade whose every factor is 1, so the character's own config decides.</summary>
    public void RegisterNeutralGrade(int level) => Register(GameplayConfig.GetGradeConfigName(level), TestWorld.Config<CharacterGradeConfig>(
        ("grade_level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("grade_stages", "4"), ("max_speed", "1"),
        ("move_force_on_ground", "1"), ("max_move_force_on_ground", "1"), ("step_move_force_on_ground", "1"), ("move_force_on_air", "1"),
        ("scale", "1"), ("reloading_time", "1"), ("punch_force", "1")));

    public void Dispose()
    {
        foreach ((string name, IConfig? config) in _saved)
        {
            if (config == null)
            {
                GameplayConfig.PrimaryStorage.Remove(name);
            }
            else
            {
                GameplayConfig.PrimaryStorage[name] = config;
            }
        }

        _saved.Clear();
    }
}
