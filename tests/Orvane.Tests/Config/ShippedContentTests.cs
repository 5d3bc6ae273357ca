/*
 * Loads the content the game ships with and checks it as a whole: that the configs are present and
 * of the right class, that the characters' abilities fit together, that the grades grow, and that
 * speeds and jumps stay within limits. Most tests go through LoadShipped, which fills dictionaries
 * of its own; the last two use the GameplayConfig registry. The highest grade level is shared by
 * the whole process and rises with each load, so the test that measures it resets it first.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Config;

// Loading grade configs raises the process-wide highest grade level, so these run in the registry's lane.
[Collection(RegistryCollection.NAME)]
public class ShippedContentTests
{
    /// <summary>
    /// The shipped characters are numbered 0 to 7. Adding or removing a character text means
    /// changing this count.
    /// </summary>
    private const int CHARACTERS = 8;
    /// <summary>
    /// Grade levels run from 0, so the highest one is GRADES - 1, that is 5.
    /// </summary>
    private const int GRADES = 6;

    [Fact]
    public void The_shipped_content_loads_every_config_without_a_complaint()
    {
        using LogCapture log = LogCapture.Begin();
        (Dictionary<string, IConfig> storage, List<string> characters, List<string> grades, IReadOnlyList<string> missing) = LoadShipped();

        Assert.Empty(missing);
        // The offending log lines are passed as the failure message, so a failed run shows which
        // keys are wrong.
        Assert.False(log.Contains("Incorrect key"), string.Join(Environment.NewLine, log.Lines.Where(l => l.Message.Contains("Incorrect key"))));
        Assert.False(log.Contains("Error while setting"));
        Assert.DoesNotContain(log.Lines, l => l.Level == Log.Level.Error);
        // Comparing the whole lists also proves the order and that the series has no gap.
        Assert.Equal(Enumerable.Range(0, CHARACTERS).Select(GameplayConfig.GetCharacterConfigName), characters);
        Assert.Equal(Enumerable.Range(0, GRADES).Select(GameplayConfig.GetGradeConfigName), grades);
        foreach (GameplayConfig.ConfigNames name in Enum.GetValues<GameplayConfig.ConfigNames>())
        {
            // unit_character and unit_character_grade are only the stems of numbered names such as
            // unit_character_0, so nothing is registered under them alone.
            if (name is not (GameplayConfig.ConfigNames.none or GameplayConfig.ConfigNames.unit_character or GameplayConfig.ConfigNames.unit_character_grade))
            {
                Assert.True(storage.ContainsKey(name.ToString()), name + " is not registered");
            }
        }

        Assert.IsType<GameWorldConfig>(storage["gameworld"]);
        Assert.IsType<BallConfig>(storage["unit_ball"]);
        // Ability ids run from 1 to 24. The table entry names the config class, and IsType wants
        // exactly that class, not a derived one.
        for (byte id = 1; id <= 24; id++)
        {
            GameplayConfig.Ability.Entry entry = GameplayConfig.Ability.GetEntry((Names)id)!;
            Assert.IsType(entry.ConfigClass!, storage[entry.ConfigName.ToString()]);
        }
    }

    [Fact]
    public void The_characters_together_have_every_ability_each_list_resolves_and_each_has_one_that_bots_use()
    {
        using LogCapture log = LogCapture.Begin();
        (Dictionary<string, IConfig> storage, List<string> characters, _, _) = LoadShipped();
        // Starts from the base abilities, because the loop below forbids a character to list one
        // of them.
        var covered = new HashSet<Names>(GameplayConfig.Ability.BaseAvaliableAbility);

        foreach (string name in characters)
        {
            var character = (CharacterConfig)storage[name];
            Assert.Equal(3, character.Abilitys.Distinct().Count());
            Assert.True(character.IsAvaliable);
            Assert.DoesNotContain(character.Abilitys, a => GameplayConfig.Ability.BaseAvaliableAbility.Contains(a));
            // An entry without a strategy class has no bot rule, so one ability that has one is
            // enough for each character.
            Assert.True(character.Abilitys.Any(a => GameplayConfig.Ability.GetEntry(a)?.StrategyClass != null), name + " has no ability with a bot rule: its bots would never use one");
            covered.UnionWith(character.Abilitys);
        }

        // An ability missing here is one that no character could use.
        Assert.Equal(Enumerable.Range(1, 24).Select(i => (Names)i), covered.OrderBy(a => a));
    }

    [Fact]
    public void The_highest_grade_of_the_shipped_series_is_five_and_its_multipliers_grow()
    {
        int before = GameplayConfig.MaxGradeLevel;
        // The level only rises, so without the reset a higher level from an earlier load would
        // hide what this load gives.
        GameplayConfig.ResetMaxGradeLevel();
        try
        {
            using LogCapture log = LogCapture.Begin();
            (Dictionary<string, IConfig> storage, _, List<string> grades, _) = LoadShipped();

            Assert.Equal(GRADES - 1, GameplayConfig.MaxGradeLevel);
            CharacterGradeConfig[] series = grades.Select(g => (CharacterGradeConfig)storage[g]).ToArray();
            Assert.True(series[^1].IsMaxGrade);
            Assert.False(series[0].IsMaxGrade);
            for (int level = 1; level < series.Length; level++)
            {
                // Each grade is compared with the one before it: speed must rise and reloading
                // time must fall, while the stage count may stay equal.
                Assert.True(series[level].MaxSpeed > series[level - 1].MaxSpeed);
                Assert.True(series[level].ReloadingTime < series[level - 1].ReloadingTime);
                Assert.True(series[level].GradeStages >= series[level - 1].GradeStages);
                Assert.Equal(series[0].GradeCost, series[level].GradeCost);
                // Args keeps the reading order, so this requires grade_level to be the first key
                // in each text from level 1 up.
                Assert.Equal("grade_level", series[level].Args.Keys.First());
            }
        }
        finally
        {
            GameplayConfig.ResetMaxGradeLevel();
            // Never leaves the level below 5: the start-up load works once per process and would
            // not raise it again for the test that expects 5.
            GameplayConfig.MaxGradeLevel = Math.Max(before, GRADES - 1);
        }
    }

    [Fact]
    public void The_shipped_numbers_stay_inside_what_the_physics_step_and_a_round_allow()
    {
        // The checks below use fractions of this: a quarter, 15, caps the running speed, and a
        // third, 20, caps the second take-off.
        const float MAX_SPEED_PER_STEP = 60f;
        using LogCapture log = LogCapture.Begin();
        (Dictionary<string, IConfig> storage, List<string> characters, _, _) = LoadShipped();
        var world = (GameWorldConfig)storage["gameworld"];
        // Gravity points down as a negative Y; g is its positive size.
        float g = -world.GravityScale.Y;

        // This is the total length of all stages. Three stages of 60000 give 180000, which fits.
        Assert.InRange(world.StageTime * world.StageCount, 150_000, 210_000);
        Assert.True(g > 0f);
        foreach (string name in characters)
        {
            var c = (CharacterConfig)storage[name];
            // The jump force acts for one step, and so does gravity.
            float takeOff = (c.BasicJumpForce / (30f * c.NormalMass * c.NormalMass)) - (g / 30f);
            // For example, a force of 1300, a mass of 2 and g of 20 give takeOff = 1300 / 120 - 20
            // / 30 = 10.17, and a multiplier of 0.15 makes this 11.69. The height reached would be
            // 10.17 * 10.17 / 40 = 2.58, too low for the check below.
            float secondTakeOff = takeOff * (1f + c.JumpForceMultiplier);
            Assert.InRange(c.MaxSpeed, 5f, MAX_SPEED_PER_STEP / 4);
            // The lower bound also rules out a negative multiplier, which would make the second
            // jump weaker than the first.
            Assert.InRange(secondTakeOff, takeOff, MAX_SPEED_PER_STEP / 3);

            // Floors stand 3 units apart on both maps: one jump must clear that with some room to land.
            Assert.True(takeOff * takeOff / (2 * g) >= 3.2f, name + " jumps " + (takeOff * takeOff / (2 * g)));
        }
    }

    [Fact]
    public void The_start_up_load_fills_the_registry_once_per_process()
    {
        using LogCapture log = LogCapture.Begin();

        GameplayConfig.LoadStartupConfigs();
        // The second call must change nothing: the key lists below still hold 8 and 6 names, not
        // twice as many.
        GameplayConfig.LoadStartupConfigs();

        Assert.True(GameplayConfig.IsStartupLoaded);
        Assert.Equal(CHARACTERS, GameplayConfig.CharacterConfigsKeys.Count);
        Assert.Equal(GRADES, GameplayConfig.CharacterGradeConfigsKeys.Count);
        Assert.Equal(GRADES - 1, GameplayConfig.MaxGradeLevel);
        Assert.IsType<GameWorldConfig>(GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld));
        Assert.IsType<CatchThrowConfig>(GameplayConfig.Ability.GetConfig(Names.CatchThrow, null));
        Assert.IsAssignableFrom<ICharacterConfig>(GameplayConfig.GetConfig(GameplayConfig.GetCharacterConfigName(7)));
        Assert.Equal(0, log.Count(Log.Level.Error));
    }

    [Fact]
    public void A_test_mode_set_of_the_shipped_texts_is_published_under_its_folder()
    {
        using LogCapture log = LogCapture.Begin();
        try
        {
            Assert.True(GameplayConfig.LoadTestModeConfigs("balance"));

            IReadOnlyDictionary<string, IConfig> set = GameplayConfig.CustomStorage["balance"];
            // Eight characters and 22 abilities make 30, so the world, the ball and the grades are
            // not part of a test mode set.
            Assert.Equal(CHARACTERS + 22, set.Count);
            Assert.False(set.ContainsKey("ability_fastball_carrying"));
            Assert.False(set.ContainsKey("ability_swap_ball"));
            Assert.Same(set["ability_dash"], GameplayConfig.GetConfig("ability_dash", "balance"));
            // A folder that is already published is refused, not replaced.
            Assert.Throws<ArgumentException>(() => GameplayConfig.LoadTestModeConfigs("balance"));
            Assert.Contains(log.Lines, l => l.Message == "Load test mode configs from folder: balance");
            Assert.Contains(log.Lines, l => l.Message == "Test mode configs loaded!");
        }
        finally
        {
            // The custom sets belong to the whole process, so the folder is dropped even when an
            // assertion fails.
            GameplayConfig.ResetCustomStorage();
        }
    }

    /// <summary>
    /// Reads the shipped texts into new collections, leaving the registry's storage alone. Missing
    /// lists the problems the loader found; it is for the caller to check.
    /// </summary>
    private static (Dictionary<string, IConfig> Storage, List<string> Characters, List<string> Grades, IReadOnlyList<string> Missing) LoadShipped()
    {
        var storage = new Dictionary<string, IConfig>();
        var characters = new List<string>();
        var grades = new List<string>();
        IReadOnlyList<string> missing = new GameplayConfigLoader().LoadStartupConfigs(storage, characters, grades);
        return (storage, characters, grades, missing);
    }
}
