/*
 * Checks the numbered config names and the loader that walks a series of them. The theory compares
 * the names as plain text. The two facts write XML texts through ConfigTexts, pass a name function
 * to LoadNumbered, and look at the returned count, the names list, the storage and the captured
 * log. A series starts at number 0 and runs up to the first text that does not load, so a missing
 * text and an unreadable one both end it.
 */
using System.Globalization;
using Orvane.Gameplay;
using Quenk;

namespace Orvane.Tests.Config;

public class NumberedSeriesTests
{
    /// <summary>
    /// 255 and 256 lie on either side of the byte limit and -1 lies below it, so both the kept
    /// names and the ones made at each call are compared.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(-1)]
    public void Numbered_names_are_the_kind_and_the_number_each_time_they_are_asked(int number)
    {
        // The names of byte numbers are made once and kept; others are made at each call: the same text either way.
        for (int i = 0; i < 2; i++)
        {
            // The second pass asks again for a byte number whose name is already kept.
            Assert.Equal("unit_character_" + number.ToString(CultureInfo.InvariantCulture), GameplayConfig.GetCharacterConfigName(number));
            Assert.Equal("unit_character_grade_" + number.ToString(CultureInfo.InvariantCulture), GameplayConfig.GetGradeConfigName(number));
        }
    }

    [Fact]
    public void A_numbered_series_stops_at_its_first_gap()
    {
        // Number 2 is left out on purpose: config 3 exists but must stay unread, which is why the
        // count below is 2 and not 3.
        using var texts = new ConfigTexts()
            .Write(GameplayConfig.GetCharacterConfigName(0), "<a><count>0</count></a>")
            .Write(GameplayConfig.GetCharacterConfigName(1), "<a><count>1</count></a>")
            .Write(GameplayConfig.GetCharacterConfigName(3), "<a><count>3</count></a>");
        using LogCapture log = LogCapture.Begin().Expect("unit_character_2.xml XML config not loaded!");
        var names = new List<string>();

        int loaded = texts.Loader.LoadNumbered(GameplayConfig.GetCharacterConfigName, () => new ProbeConfig(), texts.Storage, "config", names);

        Assert.Equal(2, loaded);
        Assert.Equal(new[] { "unit_character_0", "unit_character_1" }, names);
        Assert.Equal(2, texts.Storage.Count);
        Assert.Equal(1, ((ProbeConfig)texts.Storage["unit_character_1"]).Count);
        // A plain gap is the normal end of a series, so it is reported at Info level with the
        // count reached.
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Info && l.Message == "> unit_character_2.xml not found: the series ends with 2 configs");
        Assert.DoesNotContain(log.Lines, l => l.Level == Log.Level.Error);
    }

    [Fact]
    public void A_numbered_text_that_does_not_read_is_an_error_and_ends_the_series()
    {
        // The raw text opens config and never closes it, so the XML parser rejects it. Grade 2 is
        // readable but comes after the break, so it is not counted.
        using var texts = new ConfigTexts()
            .Write(GameplayConfig.GetGradeConfigName(0), "<a><count>0</count></a>")
            .WriteRaw(GameplayConfig.GetGradeConfigName(1), "<config><a><count>1</count></a>")
            .Write(GameplayConfig.GetGradeConfigName(2), "<a><count>2</count></a>");
        using LogCapture log = LogCapture.Begin().Expect("Error loading unit_character_grade_1:").Expect("> unit_character_grade_1.xml XML config not loaded!");
        var names = new List<string>();

        int loaded = texts.Loader.LoadNumbered(GameplayConfig.GetGradeConfigName, () => new ProbeConfig(), texts.Storage, "config", names);

        Assert.Equal(1, loaded);
        Assert.Equal(new[] { "unit_character_grade_0" }, names);
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Error && l.Message == "> unit_character_grade_1.xml XML config not loaded!");
    }
}
