using Orvane.Gameplay.Config;
using Quenk;

namespace Orvane.Gameplay;

public sealed partial class GameplayConfigLoader
{
    /// <summary>The folder name the start-up load passes (texts are found by name alone).</summary>
    public const string CONFIG_FOLDER = "config";

    /// <summary>Where a test-mode set's texts would lie, followed by its folder name.</summary>
    public const string CUSTOM_FOLDER = "config/custom/";

    /// <summary>The ability configs of the start-up load, in load order.</summary>
    public static readonly IReadOnlyList<GameplayConfig.ConfigNames> StartupAbilityConfigs = Array.AsReadOnly(new[]
    {
        GameplayConfig.ConfigNames.ability_dash,
        GameplayConfig.ConfigNames.ability_fallout,
        GameplayConfig.ConfigNames.ability_gravitypoint,
        GameplayConfig.ConfigNames.ability_home_teleport,
        GameplayConfig.ConfigNames.ability_jump_forward,
        GameplayConfig.ConfigNames.ability_stun,
        GameplayConfig.ConfigNames.ability_\u0441atch_throw,
        GameplayConfig.ConfigNames.ability_getoverhere,
        GameplayConfig.ConfigNames.ability_fastball_carrying,
        GameplayConfig.ConfigNames.ability_increase_ball_size,
        GameplayConfig.ConfigNames.ability_freeze_ball,
        GameplayConfig.ConfigNames.ability_hide_ball,
        GameplayConfig.ConfigNames.ability_hide_me,
        GameplayConfig.ConfigNames.ability_freeze_closed_character,
        GameplayConfig.ConfigNames.ability_hold_the_goal,
        GameplayConfig.ConfigNames.ability_additional_jumps,
        GameplayConfig.ConfigNames.ability_dash_to_character,
        GameplayConfig.ConfigNames.ability_reverse_gravity_point,
        GameplayConfig.ConfigNames.ability_static_clone,
        GameplayConfig.ConfigNames.ability_portable_teleport_point,
        GameplayConfig.ConfigNames.ability_punch,
        GameplayConfig.ConfigNames.ability_toss,
        GameplayConfig.ConfigNames.ability_move_through_ball,
        GameplayConfig.ConfigNames.ability_swap_ball,
    });

    /// <summary>The ability configs of a test-mode set, in load order: all but fast ball carrying and swap ball.</summary>
    public static readonly IReadOnlyList<GameplayConfig.ConfigNames> TestModeAbilityConfigs = StartupAbilityConfigs
        .Where(n => n is not (GameplayConfig.ConfigNames.ability_fastball_carrying or GameplayConfig.ConfigNames.ability_swap_ball))
        .ToArray();

    /// <summary>
    /// The start-up load: the world, the ball, the characters and the grades numbered from 0 until the first missing one
    /// (their names added to <paramref name="characterKeys"/> and <paramref name="gradeKeys"/>), then every ability config.
    /// A missing ability text is only logged. Returns what the game cannot run without and did not get (empty when all
    /// is there): the world, the ball, a character, grades 0 and 1, the config of every ability a character has, and ids
    /// and levels that match their numbers.
    /// </summary>
    public IReadOnlyList<string> LoadStartupConfigs(Dictionary<string, IConfig> storage, List<string> characterKeys, List<string> gradeKeys)
    {
        Load(GameplayConfig.ConfigNames.gameworld, new GameWorldConfig(), storage, CONFIG_FOLDER);
        Load(GameplayConfig.ConfigNames.unit_ball, new BallConfig(), storage, CONFIG_FOLDER);
        LoadNumbered(GameplayConfig.GetCharacterConfigName, () => new CharacterConfig(), storage, CONFIG_FOLDER, characterKeys);
        LoadNumbered(GameplayConfig.GetGradeConfigName, () => new CharacterGradeConfig(), storage, CONFIG_FOLDER, gradeKeys);
        foreach (GameplayConfig.ConfigNames ability in StartupAbilityConfigs)
        {
            Load(ability, NewAbilityConfig(ability), storage, CONFIG_FOLDER);
        }

        return FindMissing(storage, characterKeys, gradeKeys);
    }

    /// <summary>
    /// Loads a test-mode set under <paramref name="configsFolder"/> (a folder already there throws): the characters
    /// numbered from 0, then the test-mode ability configs. False when character 0 or any ability text does not load.
    /// </summary>
    public bool LoadTestModeConfigs(string configsFolder, Dictionary<string, Dictionary<string, IConfig>> testModeConfigStorage)
    {
        Log.Info($"Load test mode configs from folder: {configsFolder}");
        var set = new Dictionary<string, IConfig>();
        testModeConfigStorage.Add(configsFolder, set);

        string shortPath = CUSTOM_FOLDER + configsFolder;
        if (LoadNumbered(GameplayConfig.GetCharacterConfigName, () => new CharacterConfig(), set, shortPath, null) == 0)
        {
            Log.Error("Test mode configs of folder " + configsFolder + " not loaded: " + GameplayConfig.GetCharacterConfigName(0) + ".xml did not load");
            return false;
        }

        foreach (GameplayConfig.ConfigNames ability in TestModeAbilityConfigs)
        {
            if (!Load(ability, NewAbilityConfig(ability), set, shortPath))
            {
                return false;
            }
        }

        Log.Info("Test mode configs loaded!");
        return true;
    }

    private static IConfig NewAbilityConfig(GameplayConfig.ConfigNames configName)
    {
        for (int id = 1; id <= byte.MaxValue; id++)
        {
            GameplayConfig.Ability.Entry? entry = GameplayConfig.Ability.GetEntry((GameplayConfig.Ability.Names)id);
            if (entry == null)
            {
                break;
            }

            if (entry.ConfigName == configName && entry.ConfigClass != null)
            {
                return (IConfig)Activator.CreateInstance(entry.ConfigClass)!;
            }
        }

        throw new InvalidOperationException("No config class for " + configName);
    }

    private static List<string> FindMissing(Dictionary<string, IConfig> storage, List<string> characterKeys, List<string> gradeKeys)
    {
        var missing = new List<string>();
        foreach (GameplayConfig.ConfigNames required in new[] { GameplayConfig.ConfigNames.gameworld, GameplayConfig.ConfigNames.unit_ball })
        {
            if (!storage.ContainsKey(required.ToString()))
            {
                missing.Add(required + ": not loaded");
            }
        }

        if (characterKeys.Count == 0)
        {
            missing.Add(GameplayConfig.GetCharacterConfigName(0) + ": not loaded; the game has no character");
        }

        // Grade L is built with grade L + 1 as its target, so even the first grade needs a second config.
        if (gradeKeys.Count < 2)
        {
            missing.Add(GameplayConfig.GetGradeConfigName(gradeKeys.Count) + ": not loaded; grades 0 and 1 are needed");
        }

        for (int i = 0; i < gradeKeys.Count; i++)
        {
            if (storage[gradeKeys[i]] is CharacterGradeConfig grade && grade.GradeLevel != i)
            {
                missing.Add(gradeKeys[i] + ": grade_level is " + grade.GradeLevel + ", not " + i);
            }
        }

        for (int i = 0; i < characterKeys.Count; i++)
        {
            if (storage[characterKeys[i]] is not CharacterConfig character)
            {
                continue;
            }

            if (character.Id != i)
            {
                missing.Add(characterKeys[i] + ": id is " + character.Id + ", not " + i);
            }

            foreach (GameplayConfig.Ability.Names ability in GameplayConfig.Ability.BaseAvaliableAbility.Concat(character.Abilitys))
            {
                string? configName = GameplayConfig.Ability.GetConfigName(ability);
                if (configName != null && !storage.ContainsKey(configName))
                {
                    missing.Add(characterKeys[i] + ": the config of its ability " + ability + " (" + configName + ") is not loaded");
                }
            }
        }

        return missing;
    }
}
