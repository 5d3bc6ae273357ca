/*
 * Checks the arithmetic of a character's upgrade record: the summary level is 1 plus the four
 * stages plus 40 per grade.
 */
using Orvane.General.MetaGame;

namespace Orvane.Tests.Meta;

public class CharacterUpgradableParamsTests
{
    /// <summary>
    /// Grade 2 with stages 3, 3, 2 and 0 gives 8, and 1 + 8 + 80 = 89. Four stages of 255 make
    /// 1020, more than a byte holds.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 1)]
    [InlineData(2, 3, 3, 2, 0, 8, 89)]
    [InlineData(1, 5, 5, 5, 5, 20, 61)]
    [InlineData(0, 255, 255, 255, 255, 1020, 1021)]
    public void Stages_add_up_and_the_level_counts_forty_per_grade(int grade, byte speed, byte accel, byte cooldown, byte punch, int stageSum, int level)
    {
        var record = new CharacterUpgradableParams(grade, speed, accel, cooldown, punch, 5);

        Assert.Equal(stageSum, record.GetStageSumm());
        Assert.Equal(level, record.GetSummaryLevel());
        // The overload takes the given grade in place of the record's own.
        Assert.Equal(level + 40, record.GetSummaryLevel(grade + 1));
    }

    [Fact]
    public void The_constructor_keeps_each_argument_in_its_own_field()
    {
        // All values differ, so swapped arguments would show.
        var record = new CharacterUpgradableParams(3, 1, 2, 4, 8, 16);

        Assert.Equal(
            (3, (byte)1, (byte)2, (byte)4, (byte)8, (byte)16, false),
            (record.GradeLevel, record.ParamStage_Speed, record.ParamStage_Acceleration, record.ParamStage_Cooldown,
             record.ParamStage_PunchForce, record.Max_ParamStage, record.Unlocked));
    }
}
