/*
 * Checks how CharacterGrade.GetGradesData combines the loaded game configs with a player's
 * character records into one display entry per configured character. The tests read expected
 * stages, prices and keys from the same config registry, so they follow changes to most config
 * values. Each test builds a small in-memory record set, asks for the data and picks one
 * character's entry. The cases are a full grade 0, the highest reachable grade and a character
 * with no record.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.World.Transmit;
using Orvane.General.MetaGame;
using Orvane.Tests.Config;
using Quenk;

namespace Orvane.Tests.Meta;

/// <summary>
/// The config registry is shared static state. Classes in one xUnit collection do not run in
/// parallel with each other.
/// </summary>
[Collection(RegistryCollection.NAME)]
public class GradesDataTests
{
    public GradesDataTests()
    {
        // xUnit creates the class anew for each test, so the configs are loaded before each test
        // body runs.
        GameplayConfig.LoadStartupConfigs();
    }

    [Fact]
    public void Each_configured_character_gets_its_grade_stages_price_and_level()
    {
        CharacterGradeConfig grade0 = Grade(0);
        byte full = (byte)grade0.GradeStages;
        byte first = FirstCharacter();
        var records = new Characters { [first] = new CharacterUpgradableParams(0, full, full, full, full, full) { Unlocked = true } };

        CharacterGradeDataParam data = CharacterGrade.Instance.GetGradesData(records).First(d => d.CharacterId.Value == first);

        // Only one character has a record, yet the count must match all configured characters, so
        // a missing record must not drop an entry.
        Assert.Equal(GameplayConfig.CharacterConfigsKeys.Count, CharacterGrade.Instance.GetGradesData(records).Count);
        // The next price comes from grade 1's config, not grade 0's. The level is the stage total
        // plus one: with 10 stages per grade it would be 4 * 10 + 1 = 41.
        Assert.Equal((0, full, Grade(1).GradeCost, 4 * full + 1, true), (data.CurrentGrade.Value, data.MaxStage.Value, data.NextGradeCost.Value, data.Level.Value, data.Unlocked.Value));
        // Full stages allow an upgrade only if the following grade is not already marked as the
        // maximum.
        Assert.Equal(!Grade(1).IsMaxGrade, data.IsGradeUpgradeAllowed.Value);
        Assert.Equal(grade0.Args.Keys, data.CurrentGradeParams.Params.Select(p => p.Key.Value));
    }

    [Fact]
    public void The_grade_before_the_last_config_is_the_highest_and_cannot_be_upgraded()
    {
        // Other tests may raise the registry's highest level with configs of their own: count the loaded grades.
        int top = GameplayConfig.CharacterGradeConfigsKeys.Select(n => GameplayConfig.GetConfig(n)).OfType<CharacterGradeConfig>().Max(g => g.GradeLevel) - 1;
        byte full = (byte)Grade(top).GradeStages;
        byte first = FirstCharacter();
        var records = new Characters { [first] = new CharacterUpgradableParams(top, full, full, full, full, full) };

        CharacterGradeDataParam data = CharacterGrade.Instance.GetGradesData(records).First(d => d.CharacterId.Value == first);

        Assert.True(data.IsMaxGrade.Value);
        Assert.False(data.IsGradeUpgradeAllowed.Value);
        // Each completed grade adds 40 levels, a literal here, while the current grade's stages
        // are read from config.
        Assert.Equal(top * 40 + 4 * full + 1, data.Level.Value);
    }

    [Fact]
    public void A_character_without_a_record_shows_as_new_with_a_warning()
    {
        using LogCapture log = LogCapture.Begin();

        CharacterGradeDataParam data = CharacterGrade.Instance.GetGradesData(new Characters()).First();

        // Level 1 is the floor: grade 0 and no stages leave only the constant one.
        Assert.Equal((0, 0, false, false, 1), (data.CurrentGrade.Value, data.Stage_Speed.Value, data.Unlocked.Value, data.IsGradeUpgradeAllowed.Value, data.Level.Value));
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Warning && l.Message.StartsWith("GetGradesData: no progress record", StringComparison.Ordinal));
    }

    private static CharacterGradeConfig Grade(int level) => (CharacterGradeConfig)GameplayConfig.GetConfig(GameplayConfig.GetGradeConfigName(level))!;

    private static byte FirstCharacter() => ((CharacterConfig)GameplayConfig.GetConfig(GameplayConfig.CharacterConfigsKeys[0])!).Id;

    /// <summary>
    /// The dictionary serves as its own CharactersGradeInfo, so a test can fill records with an
    /// index initializer and pass the object straight to GetGradesData.
    /// </summary>
    private sealed class Characters : Dictionary<byte, CharacterUpgradableParams>, ICharactersData
    {
        public IReadOnlyDictionary<byte, CharacterUpgradableParams> CharactersGradeInfo => this;
    }
}
