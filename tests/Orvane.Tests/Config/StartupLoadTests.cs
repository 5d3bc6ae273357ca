/*
 * Feeds the loader small sets of texts with known holes and checks how its two bulk loads respond.
 * The start-up load carries on past what is missing and returns a list of problems, while the test
 * mode load stops at the first text it needs and cannot get, and returns false. The texts live in
 * ConfigTexts and the results go into local collections, so only the highest grade level is shared
 * with other tests. The last test pins the size and the ends of the two ability lists that drive
 * these loads.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Quenk;

namespace Orvane.Tests.Config;

// Grade texts raise the process-wide highest grade level, so these run in the registry's lane.
[Collection(RegistryCollection.NAME)]
public class StartupLoadTests
{
    /// <summary>
    /// One section is enough for each ability text in the test mode list.
    /// </summary>
    private const string ABILITY_SECTION = "<a><reloading_time>1000</reloading_time></a>";

    [Fact]
    public void The_start_up_load_names_every_required_config_it_did_not_get()
    {
        // The holes are deliberate: there is no world or ball, only grade 0, a character 1 that
        // claims id 0, and only two ability texts.
        using var texts = new ConfigTexts()
            .Write(GameplayConfig.GetCharacterConfigName(0), "<a><id>0</id><ability_list>Dash+Punch+Toss</ability_list></a>")
            .Write(GameplayConfig.GetCharacterConfigName(1), "<a><id>0</id></a>")
            .Write(GameplayConfig.GetGradeConfigName(0), "<a><grade_level>0</grade_level></a>")
            .Write("ability_dash", "<a><charged_time>200</charged_time></a>")
            .Write("ability_stun", "<a><basic_stun_time>1000</basic_stun_time></a>");
        using LogCapture log = LogCapture.Begin().Expect("XML config not loaded!");
        var storage = new Dictionary<string, IConfig>();
        var characters = new List<string>();
        var grades = new List<string>();

        IReadOnlyList<string> missing = texts.Loader.LoadStartupConfigs(storage, characters, grades);

        Assert.Equal(new[] { "unit_character_0", "unit_character_1" }, characters);
        Assert.Equal(new[] { "unit_character_grade_0" }, grades);
        // Problems come in a fixed order: world, ball, grades, then character by character.
        // HomeTeleport is reported for both characters although neither text lists it, so it is
        // needed whatever the list says. Dash was listed and loaded, so it does not appear.
        Assert.Equal(
            new[]
            {
                "gameworld: not loaded",
                "unit_ball: not loaded",
                "unit_character_grade_1: not loaded; grades 0 and 1 are needed",
                "unit_character_0: the config of its ability HomeTeleport (ability_home_teleport) is not loaded",
                "unit_character_0: the config of its ability Punch (ability_punch) is not loaded",
                "unit_character_0: the config of its ability Toss (ability_toss) is not loaded",
                "unit_character_1: id is 0, not 1",
                "unit_character_1: the config of its ability HomeTeleport (ability_home_teleport) is not loaded",
            },
            missing);
        Assert.IsType<DashConfig>(storage["ability_dash"]);
        // The swap ball text is absent too, but no character here needs it, so it is only logged
        // and does not count as missing.
        Assert.Contains(log.Lines, l => l.Message == "> ability_swap_ball.xml XML config not loaded!");
    }

    [Fact]
    public void A_test_mode_set_loads_characters_then_the_abilities_it_takes()
    {
        using var texts = new ConfigTexts()
            .Write(GameplayConfig.GetCharacterConfigName(0), "<a><id>0</id></a>")
            .Write(GameplayConfig.GetCharacterConfigName(1), "<a><id>1</id></a>");
        // Writing a text for each member of the loader's own list keeps this test in step when the
        // list changes; only the counts need care.
        foreach (GameplayConfig.ConfigNames ability in GameplayConfigLoader.TestModeAbilityConfigs)
        {
            texts.Write(ability.ToString(), ABILITY_SECTION);
        }

        using LogCapture log = LogCapture.Begin();
        var sets = new Dictionary<string, Dictionary<string, IConfig>>();

        Assert.True(texts.Loader.LoadTestModeConfigs("fast", sets));

        Dictionary<string, IConfig> set = sets["fast"];
        // Two characters and 22 abilities.
        Assert.Equal(2 + 22, set.Count);
        Assert.Equal(1000, ((DashConfig)set["ability_dash"]).ReloadingTime);
        Assert.IsType<CatchThrowConfig>(set["ability_\u0441atch_throw"]);
        Assert.Throws<ArgumentException>(() => texts.Loader.LoadTestModeConfigs("fast", sets));
    }

    /// <summary>
    /// Without character 0 the load stops at once with nothing kept. Without ability_toss it has
    /// read one character and the 20 abilities that come before the toss, hence 21; skipping the
    /// toss and going on would give 22.
    /// </summary>
    [Theory]
    [InlineData("unit_character_0", 0)]
    [InlineData("ability_toss", 21)]
    public void A_test_mode_set_missing_a_text_it_needs_fails_and_keeps_what_it_read(string absent, int kept)
    {
        using var texts = new ConfigTexts().Write(GameplayConfig.GetCharacterConfigName(0), "<a><id>0</id></a>");
        foreach (GameplayConfig.ConfigNames ability in GameplayConfigLoader.TestModeAbilityConfigs)
        {
            texts.Write(ability.ToString(), ABILITY_SECTION);
        }

        // All the texts are written first and one is deleted, so the failure can only come from
        // that one.
        File.Delete(Path.Combine(texts.Root, "Configs", absent + ".xml"));
        using LogCapture log = LogCapture.Begin().Expect("XML config not loaded!").Expect("not loaded: ");
        var sets = new Dictionary<string, Dictionary<string, IConfig>>();

        Assert.False(texts.Loader.LoadTestModeConfigs("broken", sets));

        // A failed load still leaves its partial set under the folder name, so callers must go by
        // the returned false and not by the presence of the set.
        Assert.Equal(kept, sets["broken"].Count);
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Error && l.Message.Contains(absent + ".xml", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Message == "Test mode configs loaded!");
    }

    [Fact]
    public void The_ability_load_orders_cover_every_ability_once()
    {
        Assert.Equal(24, GameplayConfigLoader.StartupAbilityConfigs.Distinct().Count());
        Assert.Equal(GameplayConfig.ConfigNames.ability_dash, GameplayConfigLoader.StartupAbilityConfigs[0]);
        Assert.Equal(GameplayConfig.ConfigNames.ability_swap_ball, GameplayConfigLoader.StartupAbilityConfigs[^1]);
        // Two fewer than at start-up: fastball carrying and swap ball are not taken into a test
        // mode set.
        Assert.Equal(22, GameplayConfigLoader.TestModeAbilityConfigs.Count);
        Assert.Equal(GameplayConfig.ConfigNames.ability_move_through_ball, GameplayConfigLoader.TestModeAbilityConfigs[^1]);
    }
}
