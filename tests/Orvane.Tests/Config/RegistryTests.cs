/*
 * Exercises the process-wide config registry: lookups by name, enum member and ability, the
 * fallback from a test mode folder to the main configs, the publishing and reset of custom sets,
 * and the highest grade level. The tests write to GameplayConfig itself, so the class joins the
 * registry collection. A test first calls Displace for a name it is about to replace, then stores
 * its own config and notes the name in _registered; Register does all three. xUnit builds a new
 * instance for each test and disposes it afterwards, which undoes those changes.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Config;

[Collection(RegistryCollection.NAME)]
public sealed class RegistryTests : IDisposable
{
    /// <summary>
    /// The letter after the underscore is the Cyrillic U+0441, written as an escape because it
    /// looks just like a Latin c. The enum member used below is spelled with the same letter.
    /// </summary>
    private const string CATCH_THROW = "ability_\u0441atch_throw";
    private readonly List<string> _registered = new();

    // The start-up load may have filled the registry for other tests of this process; what a test here
    // replaces is put back afterwards.
    private readonly Dictionary<string, IConfig> _displaced = new();

    /// <summary>
    /// The order matters: a displaced name is often a registered one too, so removing after
    /// restoring would delete the config just put back.
    /// </summary>
    public void Dispose()
    {
        foreach (string name in _registered)
        {
            GameplayConfig.PrimaryStorage.Remove(name);
        }

        foreach (KeyValuePair<string, IConfig> pair in _displaced)
        {
            GameplayConfig.PrimaryStorage[pair.Key] = pair.Value;
        }

        // Adding a folder name twice throws, so a set left here could break a later test that uses
        // the same name.
        GameplayConfig.ResetCustomStorage();
    }

    /// <summary>
    /// Takes the config under this name out of the main storage and remembers it; an absent name
    /// leaves nothing to restore. Call it before the test stores its own config, since a later call
    /// for the same name would remember the test's config in place of the earlier one.
    /// </summary>
    private void Displace(string name)
    {
        if (GameplayConfig.PrimaryStorage.Remove(name, out IConfig? config))
        {
            _displaced[name] = config;
        }
    }

    [Fact]
    public void The_catch_and_throw_name_keeps_its_cyrillic_letter_through_load_and_lookup()
    {
        // The enum member's identifier is itself the config name, so its spelling decides which
        // text is loaded and which key is looked up.
        Assert.Equal(CATCH_THROW, GameplayConfig.ConfigNames.ability_сatch_throw.ToString());
        Assert.Equal(CATCH_THROW, GameplayConfig.Ability.GetConfigName(Names.CatchThrow));

        using var texts = new ConfigTexts().Write(CATCH_THROW, "<a><count>3</count></a>");
        using LogCapture log = LogCapture.Begin();
        var probe = new ProbeConfig();
        Displace(CATCH_THROW);
        Assert.True(texts.Loader.Load(GameplayConfig.ConfigNames.ability_сatch_throw, probe, GameplayConfig.PrimaryStorage, "config"));
        _registered.Add(CATCH_THROW);

        // Same instance, not just equal content: the string, enum and ability routes must all end
        // at one registry entry.
        Assert.Same(probe, GameplayConfig.GetConfig(CATCH_THROW));
        Assert.Same(probe, GameplayConfig.GetConfig(GameplayConfig.ConfigNames.ability_сatch_throw));
        Assert.Same(probe, GameplayConfig.Ability.GetConfig(Names.CatchThrow, null));

        // With a Latin c it is a different key, so the lookup warns and returns null.
        Assert.Null(GameplayConfig.GetConfig("ability_catch_throw"));
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Warning && l.Message == "Config not found! Config name: ability_catch_throw");
    }

    [Fact]
    public void A_latin_spelled_text_does_not_load_as_catch_and_throw()
    {
        // Only the Latin-spelled text exists here, while the enum member asks for the Cyrillic
        // one, so the load finds nothing.
        using var texts = new ConfigTexts().Write("ability_catch_throw", "<a><count>3</count></a>");
        using LogCapture log = LogCapture.Begin().Expect("XML config not loaded!");

        Assert.False(texts.Loader.Load(GameplayConfig.ConfigNames.ability_сatch_throw, new ProbeConfig(), texts.Storage, "config"));
    }

    [Fact]
    public void Folder_lookups_fall_back_to_the_main_config_with_the_matching_warning()
    {
        // ability_dash is put in both the main storage and the folder, ability_toss in neither.
        // The toss has to be displaced because the start-up load may have registered it.
        var main = Register("ability_dash");
        Displace("ability_toss");
        var custom = new ProbeConfig();
        GameplayConfig.AddCustomConfigs("balance_a", new Dictionary<string, IConfig> { ["ability_dash"] = custom });
        using LogCapture log = LogCapture.Begin();

        // A blank or null folder means that no folder was asked for, so the main config comes back
        // without a warning.
        Assert.Same(main, GameplayConfig.GetConfig("ability_dash", "  "));
        Assert.Same(main, GameplayConfig.GetConfig("ability_dash", null));
        Assert.Empty(log.Lines);

        Assert.Same(custom, GameplayConfig.GetConfig(GameplayConfig.ConfigNames.ability_dash, "balance_a"));
        Assert.Same(custom, GameplayConfig.Ability.GetConfig(Names.Dash, "balance_a"));

        // This folder was never added: one warning, then the main config.
        Assert.Same(main, GameplayConfig.GetConfig("ability_dash", "balance_b"));
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Warning
            && l.Message == "Test mode configs folder not found! Config name: ability_dash. Trying return main config.");

        // The folder exists but lacks the name, and so does the main storage. Both steps warn, and
        // the result is null.
        Assert.Null(GameplayConfig.GetConfig("ability_toss", "balance_a"));
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Warning
            && l.Message == "Test mode configs not found! Config name: ability_toss. Trying return main config.");
        Assert.Contains(log.Lines, l => l.Message == "Config not found! Config name: ability_toss");
    }

    [Fact]
    public void A_test_mode_folder_is_added_once_and_reset_drops_every_set()
    {
        GameplayConfig.AddCustomConfigs("once", new Dictionary<string, IConfig>());
        Assert.Throws<ArgumentException>(() => GameplayConfig.AddCustomConfigs("once", new Dictionary<string, IConfig>()));

        GameplayConfig.ResetCustomStorage();

        Assert.Empty(GameplayConfig.CustomStorage);
        // This passes only if the reset freed the name; a throw here would fail the test.
        GameplayConfig.AddCustomConfigs("once", new Dictionary<string, IConfig>());
    }

    [Fact]
    public void A_published_set_does_not_follow_later_changes_of_the_source_dictionary()
    {
        var source = new Dictionary<string, IConfig> { ["ability_dash"] = new ProbeConfig() };
        GameplayConfig.AddCustomConfigs("copy", source);
        // The source changes after publishing, and the published set must not show the new entry.
        source["ability_toss"] = new ProbeConfig();

        Assert.False(GameplayConfig.CustomStorage["copy"].ContainsKey("ability_toss"));
    }

    [Fact]
    public void Room_threads_reading_test_sets_while_rooms_are_removed_never_fail()
    {
        Register("ability_dash");
        var custom = new ProbeConfig();
        // One set serves all the folders, so a reader can check whichever entry it meets against
        // the same config.
        var set = new Dictionary<string, IConfig> { ["ability_dash"] = custom };
        using LogCapture log = LogCapture.Begin();
        // An exception that escapes a thread would end the test process, so readers queue theirs
        // for the main thread to check.
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        using var stop = new CancellationTokenSource();

        var readers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    // The folder comes and goes during the loop, so the answer is either the set's
                    // config or the main one registered above, but never null.
                    IConfig? found = GameplayConfig.GetConfig("ability_dash", "stress");
                    Assert.NotNull(found);
                    // Enumerating while the main thread adds and resets would throw if readers saw
                    // a dictionary being changed in place.
                    foreach (KeyValuePair<string, IReadOnlyDictionary<string, IConfig>> pair in GameplayConfig.CustomStorage)
                    {
                        Assert.Same(custom, pair.Value["ability_dash"]);
                    }
                }
            }
            catch (Exception ex)
            {
                failures.Enqueue(ex);
            }
        })).ToList();
        readers.ForEach(t => t.Start());

        // i % 3 gives other0, other1 and other2 in turn. The reset closing each round frees the
        // names, so the next round can add them without a duplicate error.
        for (int i = 0; i < 2000; i++)
        {
            GameplayConfig.AddCustomConfigs("stress", set);
            GameplayConfig.AddCustomConfigs("other" + (i % 3), set);
            GameplayConfig.ResetCustomStorage();
        }

        stop.Cancel();
        // Wait for the readers before looking at the queue, or a late failure would be missed.
        readers.ForEach(t => t.Join());
        Assert.Empty(failures);
    }

    [Fact]
    public void Numbered_config_names_follow_the_member_names()
    {
        Assert.Equal("unit_character_0", GameplayConfig.GetCharacterConfigName(0));
        Assert.Equal("unit_character_12", GameplayConfig.GetCharacterConfigName(12));
        Assert.Equal("unit_character_grade_2", GameplayConfig.GetGradeConfigName(2));
    }

    [Fact]
    public void The_highest_grade_level_is_only_ever_raised()
    {
        // The setter ignores lower values. From a start of 5, the steps are 7, then 6 and 0
        // without effect, so 7 remains.
        int start = GameplayConfig.MaxGradeLevel;
        try
        {
            GameplayConfig.MaxGradeLevel = start + 2;
            GameplayConfig.MaxGradeLevel = start + 1;
            GameplayConfig.MaxGradeLevel = 0;

            Assert.Equal(start + 2, GameplayConfig.MaxGradeLevel);
        }
        finally
        {
            // The level is process-wide: the tests after this one see the shipped grades' level again.
            GameplayConfig.ResetMaxGradeLevel();
            // The start level is below the raised one, so it only takes hold after the reset.
            GameplayConfig.MaxGradeLevel = start;
        }
    }

    /// <summary>
    /// Stores a fresh config in the main storage until Dispose, and returns it so that a lookup can
    /// be compared by reference.
    /// </summary>
    private ProbeConfig Register(string name)
    {
        Displace(name);
        var config = new ProbeConfig();
        GameplayConfig.PrimaryStorage[name] = config;
        _registered.Add(name);
        return config;
    }
}
