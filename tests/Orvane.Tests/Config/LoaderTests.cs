/*
 * Pins what GameplayConfigLoader does with good, bad and missing XML texts. Each test writes its
 * text through ConfigTexts, loads it into a ProbeConfig, and then compares the config's values,
 * the storage and the captured log. Load returns false and registers nothing when the text is
 * missing or unreadable. It returns true once the text has been read, even if values in it were
 * refused. Repeated parameters and repeated names are the cases that raise.
 */
using System.Globalization;
using Orvane.Gameplay;
using Quenk;

namespace Orvane.Tests.Config;

public class LoaderTests
{
    [Fact]
    public void A_parameter_repeated_inside_one_section_raises_out_of_load()
    {
        using var texts = new ConfigTexts().Write("probe", "<a><count>1</count><count>2</count></a>");
        using LogCapture log = LogCapture.Begin();

        // Unlike a bad value, a repeated parameter is neither logged and skipped nor turned into a
        // false result, and the message has to name it.
        var ex = Assert.Throws<ArgumentException>(() => texts.Load("probe", new ProbeConfig()));
        Assert.Contains("count", ex.Message);
    }

    [Fact]
    public void The_same_key_in_two_sections_is_no_repeat()
    {
        using var texts = new ConfigTexts().Write("probe", "<a><count>1</count></a><b><count>2</count></b>");
        using LogCapture log = LogCapture.Begin();
        var probe = new ProbeConfig();

        Assert.True(texts.Load("probe", probe));
        // Each section is read on its own, so the repeat is legal and the second value replaces
        // the first.
        Assert.Equal(2, probe.Count);
    }

    [Fact]
    public void A_name_registered_twice_raises_and_keeps_the_first_config()
    {
        using var texts = new ConfigTexts().Write("probe", "<a><count>1</count></a>");
        using LogCapture log = LogCapture.Begin();
        var first = new ProbeConfig();
        Assert.True(texts.Load("probe", first));

        // Both loads go through the same ConfigTexts and therefore the same Storage, where the
        // name is already taken.
        Assert.Throws<ArgumentException>(() => texts.Load("probe", new ProbeConfig()));
        Assert.Same(first, texts.Storage["probe"]);
    }

    [Fact]
    public void An_unknown_key_logs_the_exact_line_and_the_walk_goes_on()
    {
        // The unknown speed stands between two known keys, so a label that is read proves the walk
        // went on past it.
        using var texts = new ConfigTexts().Write("probe", "<a><count>4</count><speed>9</speed><label>x</label></a>");
        using LogCapture log = LogCapture.Begin();
        var probe = new ProbeConfig();

        Assert.True(texts.Load("probe", probe));

        Assert.Contains(log.Lines, l => l.Level == Log.Level.Info && l.Message == "[ProbeConfig] Incorrect key 'speed'!");
        Assert.Equal(4, probe.Count);
        Assert.Equal("x", probe.Label);
        Assert.Equal(0, log.Count(Log.Level.Error));
    }

    [Fact]
    public void A_bad_value_ends_its_section_keeps_earlier_keys_and_the_next_section_is_read()
    {
        // The label follows the bad ratio in the same section and must be lost, while level sits
        // in the next section and must be read.
        using var texts = new ConfigTexts().Write(
            "probe",
            "<a><count>7</count><ratio>fast</ratio><label>never</label></a><b><level>3</level></b>");
        using LogCapture log = LogCapture.Begin().Expect("Error while setting config args!");
        var probe = new ProbeConfig();

        Assert.True(texts.Load("probe", probe));

        Assert.Equal(7, probe.Count);
        Assert.Equal(string.Empty, probe.Label);
        Assert.Equal(3, probe.Level);
        // The key ratio is listed because it reached the config before its value failed to parse;
        // label is absent because the section ended there.
        Assert.Equal(new[] { "count", "ratio", "level" }, probe.SeenKeys);
        LogCapture.Line error = Assert.Single(log.Lines, l => l.Level == Log.Level.Error);
        Assert.StartsWith("GameplayConfig: Error while setting config args! " + Environment.NewLine, error.Message);
        Assert.Contains("Parse", error.Message);
        Assert.Contains(log.Lines, l => l.Message == "> All config params loaded!");
    }

    /// <summary>
    /// Integers may carry spaces and a sign but no fraction. The level rows accept 255 and refuse
    /// 256 and -1, ratio accepts an exponent, and enabled wants a number, not a word. The text
    /// "1,5" has to be refused, not read as 15 with the comma taken for a group separator.
    /// </summary>
    [Theory]
    [InlineData("count", " -12 ", true)]
    [InlineData("count", "+5", true)]
    [InlineData("count", "1.5", false)]
    [InlineData("level", "255", true)]
    [InlineData("level", "256", false)]
    [InlineData("level", "-1", false)]
    [InlineData("ratio", "1e3", true)]
    [InlineData("ratio", "1,5", false)]
    [InlineData("enabled", "2", true)]
    [InlineData("enabled", "yes", false)]
    public void Values_parse_by_the_kind_of_their_key(string key, string value, bool parses)
    {
        using var texts = new ConfigTexts().Write("probe", $"<a><{key}>{value}</{key}></a>");
        using LogCapture log = LogCapture.Begin();

        texts.Load("probe", new ProbeConfig());

        // The text has one section with one key, so a refused value gives exactly one error.
        Assert.Equal(parses ? 0 : 1, log.Count(Log.Level.Error));
    }

    [Fact]
    public void The_machine_culture_does_not_change_parsing()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes its decimals with a comma, so a parser that followed the machine's
            // culture would treat the two texts below the other way round.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using var texts = new ConfigTexts()
                .Write("point", "<a><ratio>1.5</ratio><enabled>1</enabled></a>")
                .Write("comma", "<a><ratio>1,5</ratio><enabled>1</enabled></a>");
            using LogCapture log = LogCapture.Begin();
            var point = new ProbeConfig();
            var comma = new ProbeConfig();

            texts.Load("point", point);
            texts.Load("comma", comma);

            Assert.Equal(1.5f, point.Ratio);
            Assert.True(point.Enabled);

            // The decimal comma of the machine's culture is refused, so the rest of that section is skipped.
            Assert.Equal(0f, comma.Ratio);
            Assert.False(comma.Enabled);
            Assert.Equal(1, log.Count(Log.Level.Error));
        }
        finally
        {
            // The culture outlives the test on its thread, so it is put back even when an
            // assertion fails.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_missing_text_is_logged_returns_false_and_registers_nothing()
    {
        using var texts = new ConfigTexts();
        using LogCapture log = LogCapture.Begin().Expect("XML config not loaded!");

        // The Configs folder exists but is empty, so only the file itself is missing.
        Assert.False(texts.Load("ability_dash", new ProbeConfig()));

        Assert.Contains(log.Lines, l => l.Level == Log.Level.Error && l.Message == "> ability_dash.xml XML config not loaded!");
        Assert.Empty(texts.Storage);
    }

    [Fact]
    public void A_malformed_text_goes_to_the_engine_log_and_counts_as_missing()
    {
        // The count element is closed by the tag of its parent, which makes the XML malformed;
        // Write would not help, since it adds a root of its own.
        using var texts = new ConfigTexts().WriteRaw("broken", "<config><a><count>1</a></config>");
        using LogCapture log = LogCapture.Begin().Expect("Error loading broken:").Expect("XML config not loaded!");

        Assert.False(texts.Load("broken", new ProbeConfig()));

        // Two lines are expected: the engine log gives the parse failure under the bare name, and
        // the loader then reports the text as not loaded, with the .xml ending.
        Assert.Contains(log.Lines, l => l.Type == Log.Type.Engine && l.Message.StartsWith("Error loading broken:\n", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Message == "> broken.xml XML config not loaded!");
        Assert.Empty(texts.Storage);
    }

    [Fact]
    public void A_text_that_is_not_valid_utf8_counts_as_missing()
    {
        using var texts = new ConfigTexts();
        // Written as raw bytes because WriteRaw encodes a string and so could only produce valid
        // UTF-8.
        File.WriteAllBytes(Path.Combine(texts.Root, "Configs", "garbled.xml"), new byte[] { 0x3C, 0x61, 0x3E, 0xC3, 0x28, 0xFF, 0x3C, 0x2F, 0x61, 0x3E });
        using LogCapture log = LogCapture.Begin().Expect("Error loading garbled:").Expect("XML config not loaded!");

        Assert.False(texts.Load("garbled", new ProbeConfig()));
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Error loading garbled:\n", StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_with_a_doctype_is_refused()
    {
        // The document is well formed and its entity is declared, so the refusal must come from
        // the doctype itself.
        using var texts = new ConfigTexts().WriteRaw(
            "entities",
            "<?xml version=\"1.0\"?><!DOCTYPE config [<!ENTITY a \"aaaaaaaaaa\">]><config><s><label>&a;</label></s></config>");
        using LogCapture log = LogCapture.Begin().Expect("Error loading entities:").Expect("XML config not loaded!");

        Assert.False(texts.Load("entities", new ProbeConfig()));
    }

    [Fact]
    public void A_loaded_text_is_announced_on_the_engine_log_by_its_resource_name()
    {
        using var texts = new ConfigTexts().Write("probe", "<a><count>1</count></a>");
        using LogCapture log = LogCapture.Begin();

        texts.Load("probe", new ProbeConfig());

        Assert.Contains(log.Lines, l => l.Type == Log.Type.Engine && l.Message == "probe loaded");
    }

    [Fact]
    public void Every_section_goes_to_the_same_config_and_a_later_value_wins()
    {
        using var texts = new ConfigTexts().Write("probe", "<a><count>1</count><ratio>0.5</ratio></a><b><count>9</count></b>");
        using LogCapture log = LogCapture.Begin();
        var probe = new ProbeConfig();

        texts.Load("probe", probe);

        Assert.Equal(9, probe.Count);
        // The second section does not mention ratio, so the value from the first one has to
        // survive.
        Assert.Equal(0.5f, probe.Ratio);
    }

    [Fact]
    public void A_config_whose_sections_all_fail_stays_registered()
    {
        // Each section fails for its own reason: x is not a number, and -3 is below the range of
        // level.
        using var texts = new ConfigTexts().Write("probe", "<a><count>x</count></a><b><level>-3</level></b>");
        using LogCapture log = LogCapture.Begin();
        var probe = new ProbeConfig();

        // True means that the text was found and read, not that its values were accepted, so a
        // caller can't use it to detect bad values.
        Assert.True(texts.Load("probe", probe));

        Assert.Same(probe, texts.Storage["probe"]);
        Assert.Equal(2, log.Count(Log.Level.Error));
    }

    [Fact]
    public void The_default_loader_finds_the_content_copied_beside_the_program()
    {
        using LogCapture log = LogCapture.Begin();

        // Needs the real content folder beside the test program, unlike the tests above, which
        // bring their own texts.
        Assert.NotNull(GameplayConfig.ConfigLoader.LoadXMLDocument(null, nameof(GameplayConfig.ConfigNames.gameworld)));
        // A missing name gives null here instead of raising.
        Assert.Null(GameplayConfig.ConfigLoader.LoadXMLDocument("config", "no_such_config"));
    }
}
