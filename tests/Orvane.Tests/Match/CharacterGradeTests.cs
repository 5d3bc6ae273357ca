/*
 * Checks how a character grade combines a base config, its own grade config, an optional next
 * grade and the player's upgrade stages into final values. Grade configs hold factors that
 * multiply the base values, and the stages move some of those factors toward the next grade. No
 * match is needed: each test builds grades from in-memory configs and compares the results.
 */
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;
using Orvane.General.MetaGame;
using Orvane.Tests.World;
using CharacterGrade = Orvane.Gameplay.Units.CharacterGrade;

namespace Orvane.Tests.Match;

[Collection(MatchCollection.NAME)]
public sealed class CharacterGradeTests
{
    private static readonly CharacterConfig _base = TestWorld.Config<CharacterConfig>(
        ("id", "3"), ("max_speed", "10"), ("move_force_on_ground", "100"), ("move_force_on_air", "50"),
        ("initial_scale", "1.2"), ("radius", "0.5"), ("allowed_jump_count", "2"));

    [Theory]
    [InlineData(0, 0, 10f, 100, 1.5f)]
    [InlineData(2, 0, 12.5f, 125, 1.5f)]
    [InlineData(4, 4, 15f, 150, 0.5f)]
    public void Speeds_step_toward_the_next_grade_by_the_speed_stage_and_reloads_by_the_cool_down_stage(byte speedStage, byte coolDownStage, float maxSpeed, int moveForce, float reload)
    {
        var grade = new CharacterGrade(1, _base, Grade(1, speed: 1f, reload: 1.5f, scale: 2f), Grade(2, speed: 1.5f, reload: 0.5f, scale: 3f), new CharacterUpgradableParams(1, speedStage, 1, coolDownStage, 2, 4));

        Assert.Equal(maxSpeed, grade.MaxSpeed, 3);
        Assert.Equal(moveForce, grade.MoveForceOnGround);
        Assert.Equal(reload, grade.ReloadingTimeMultiplier, 3);
        // Scale ignores the stages: 1.2 * 2 = 2.4 even though the next grade has factor 3.
        Assert.Equal(2.4f, grade.InitialScale, 3);
        // A grade counts for 40 levels and the stages are added with one more on top; the last row
        // gives 40 + 4 + 1 + 4 + 2 + 1 = 52.
        Assert.Equal((1 * 40) + speedStage + 1 + coolDownStage + 2 + 1, grade.GetSummaryLevel());
        Assert.Equal(_base.AllowedJumpCount, grade.AllowedJumpCount);
        Assert.Equal(_base.Id, grade.Id);
    }

    [Fact]
    public void The_top_grade_without_a_next_one_and_a_record_without_stages_keep_this_grade_values()
    {
        // Stage 3 has nothing to step toward without a next grade, so the speed stays 10 * 2 = 20.
        var top = new CharacterGrade(5, _base, Grade(5, speed: 2f, reload: 0.5f, scale: 1f), null, new CharacterUpgradableParams(5, 3, 0, 3, 0, 4));
        // The stage count is zero here, so a plain stage / count would be 0 / 0 and turn the
        // values into NaN.
        var noStages = new CharacterGrade(0, _base, Grade(0, speed: 1f, reload: 1f, scale: 1f), Grade(1, speed: 2f, reload: 0.5f, scale: 1f), new CharacterUpgradableParams(0, 0, 0, 0, 0, 0));

        Assert.Equal(20f, top.MaxSpeed, 3);
        Assert.Equal(0.5f, top.ReloadingTimeMultiplier, 3);
        Assert.Equal(10f, noStages.MaxSpeed, 3);
        Assert.True(float.IsFinite(noStages.ReloadingTimeMultiplier));
    }

    /// <summary>
    /// One speed argument fills both the speed and the ground force factor. Numbers are written
    /// with the invariant culture so that 1.5 does not become "1,5" on some machines.
    /// </summary>
    private static CharacterGradeConfig Grade(int level, float speed, float reload, float scale) =>
        TestWorld.Config<CharacterGradeConfig>(
            ("grade_level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("max_speed", speed.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("move_force_on_ground", speed.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("move_force_on_air", "1"), ("max_move_force_on_ground", "1"), ("step_move_force_on_ground", "1"),
            ("scale", scale.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("reloading_time", reload.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("punch_force", "1"));
}
