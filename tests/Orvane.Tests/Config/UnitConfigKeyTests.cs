/*
 * Checks how the world, ball, character and grade configs turn key and value texts into
 * properties, and what happens when a key or a value is wrong. An unknown key is logged at Info
 * level and skipped, while a value that does not parse logs an error and ends its section, leaving
 * earlier values and later sections intact. Small cases go through ConfigProperty, and cases with
 * several sections go through ConfigTexts. Reading a grade also raises the process-wide highest
 * level, which the last test saves and restores.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Quenk;

namespace Orvane.Tests.Config;

// Grade configs raise the process-wide highest grade level as they read, so this class shares the registry's lane.
[Collection(RegistryCollection.NAME)]
public class UnitConfigKeyTests
{
    /// <summary>
    /// Each row gives a config class, a key, its text, the property to look at and the expected
    /// value, boxed in the property's own type, hence the byte casts. A dotted path reaches into a
    /// vector: gravity fills only Y and leaves X at 0. Flags are true for 1, 2 and 3 and false for
    /// 0. The key step_move_force_on_ground fills MoveForceStepOnGround on a character but
    /// StepMoveForceOnGround on a grade.
    /// </summary>
    [Theory]
    [InlineData(typeof(GameWorldConfig), "gravity", "-20", "GravityScale.Y", -20f)]
    [InlineData(typeof(GameWorldConfig), "gravity", "-20", "GravityScale.X", 0f)]
    [InlineData(typeof(GameWorldConfig), "stage_time", "60000", "StageTime", 60000)]
    [InlineData(typeof(GameWorldConfig), "stage_count", "3", "StageCount", (byte)3)]
    [InlineData(typeof(GameWorldConfig), "environment_friction", "0.4", "EnvironmentFriction", 0.4f)]
    [InlineData(typeof(GameWorldConfig), "environment_restitution", "0.05", "EnvironmentRestitution", 0.05f)]
    [InlineData(typeof(BallConfig), "push_away_force", "-3", "PushForce.X", -3f)]
    [InlineData(typeof(BallConfig), "push_up_force", "7", "PushForce.Y", 7f)]
    [InlineData(typeof(BallConfig), "slowdown_factor", "0.6", "SlowDownFactor", 0.6f)]
    [InlineData(typeof(BallConfig), "mass", "0.8", "Mass", 0.8f)]
    [InlineData(typeof(BallConfig), "inertia", "0.1", "Inertia", 0.1f)]
    [InlineData(typeof(BallConfig), "linear_damping", "0.3", "LinearDamping", 0.3f)]
    [InlineData(typeof(BallConfig), "angular_damping", "0.9", "AngularDamping", 0.9f)]
    [InlineData(typeof(BallConfig), "radius", "0.45", "Radius", 0.45f)]
    [InlineData(typeof(BallConfig), "restitution", "0.7", "Restitution", 0.7f)]
    [InlineData(typeof(BallConfig), "friction", "0.2", "Friction", 0.2f)]
    [InlineData(typeof(BallConfig), "initial_scale", "1.25", "InitialScale", 1.25f)]
    [InlineData(typeof(CharacterConfig), "id", "3", "Id", (byte)3)]
    [InlineData(typeof(CharacterConfig), "avaliable", "1", "IsAvaliable", true)]
    [InlineData(typeof(CharacterConfig), "avaliable", "2", "IsAvaliable", true)]
    [InlineData(typeof(CharacterConfig), "avaliable", "0", "IsAvaliable", false)]
    [InlineData(typeof(CharacterConfig), "initial_scale", "1.1", "InitialScale", 1.1f)]
    [InlineData(typeof(CharacterConfig), "radius", "0.5", "Radius", 0.5f)]
    [InlineData(typeof(CharacterConfig), "restitution", "0.05", "Restitution", 0.05f)]
    [InlineData(typeof(CharacterConfig), "normal_mass", "2", "NormalMass", 2)]
    [InlineData(typeof(CharacterConfig), "friction", "0.6", "Friction", 0.6f)]
    [InlineData(typeof(CharacterConfig), "move_force_on_ground", "40", "MoveForceOnGround", 40)]
    [InlineData(typeof(CharacterConfig), "move_force_on_air", "20", "MoveForceOnAir", 20)]
    [InlineData(typeof(CharacterConfig), "max_speed", "8.5", "MaxSpeed", 8.5f)]
    [InlineData(typeof(CharacterConfig), "max_speed_border", "0.7", "MaxSpeedBorder", 0.7f)]
    [InlineData(typeof(CharacterConfig), "max_move_force_on_ground", "60.5", "MaxMoveForceOnGround", 60.5f)]
    [InlineData(typeof(CharacterConfig), "step_move_force_on_ground", "2.5", "MoveForceStepOnGround", 2.5f)]
    [InlineData(typeof(CharacterConfig), "basic_jump_force", "1300", "BasicJumpForce", 1300)]
    [InlineData(typeof(CharacterConfig), "jump_force_multiplier", "0.15", "JumpForceMultiplier", 0.15f)]
    [InlineData(typeof(CharacterConfig), "allowed_jump_count", "2", "AllowedJumpCount", 2)]
    [InlineData(typeof(CharacterGradeConfig), "grade_level", "1", "GradeLevel", 1)]
    [InlineData(typeof(CharacterGradeConfig), "is_max_grade", "3", "IsMaxGrade", true)]
    [InlineData(typeof(CharacterGradeConfig), "grade_cost", "150", "GradeCost", 150)]
    [InlineData(typeof(CharacterGradeConfig), "grade_stages", "4", "GradeStages", 4)]
    [InlineData(typeof(CharacterGradeConfig), "grade_base_price", "250", "GradeBasePrice", 250)]
    [InlineData(typeof(CharacterGradeConfig), "max_speed", "1.05", "MaxSpeed", 1.05f)]
    [InlineData(typeof(CharacterGradeConfig), "move_force_on_ground", "1.1", "MoveForceOnGround", 1.1f)]
    [InlineData(typeof(CharacterGradeConfig), "max_move_force_on_ground", "1.2", "MaxMoveForceOnGround", 1.2f)]
    [InlineData(typeof(CharacterGradeConfig), "step_move_force_on_ground", "1.3", "StepMoveForceOnGround", 1.3f)]
    [InlineData(typeof(CharacterGradeConfig), "move_force_on_air", "1.4", "MoveForceOnAir", 1.4f)]
    [InlineData(typeof(CharacterGradeConfig), "scale", "1.02", "Scale", 1.02f)]
    [InlineData(typeof(CharacterGradeConfig), "reloading_time", "0.9", "ReloadingTime", 0.9f)]
    [InlineData(typeof(CharacterGradeConfig), "punch_force", "1.15", "PunchForce", 1.15f)]
    public void Each_key_fills_its_property(Type configClass, string key, string value, string property, object expected) =>
        ConfigProperty.AssertKeyFills(configClass, key, value, property, expected);

    /// <summary>
    /// Keys must match exactly, including case and the spelling in use: Gravity fails where gravity
    /// works, and available fails because the key is avaliable.
    /// </summary>
    [Theory]
    [InlineData(typeof(GameWorldConfig), "stageTime")]
    [InlineData(typeof(GameWorldConfig), "Gravity")]
    [InlineData(typeof(BallConfig), "push_force")]
    [InlineData(typeof(CharacterConfig), "available")]
    [InlineData(typeof(CharacterConfig), "move_force_step_on_ground")]
    [InlineData(typeof(CharacterConfig), "abilitys")]
    [InlineData(typeof(CharacterGradeConfig), "grade_price")]
    public void Unknown_and_misspelt_keys_are_logged_as_incorrect_and_skipped(Type configClass, string key)
    {
        // Creating the config from its type needs a public constructor without parameters on each
        // class in the rows.
        var config = (IConfig)Activator.CreateInstance(configClass)!;
        using LogCapture log = LogCapture.Begin();

        config.LoadParams(new Dictionary<string, string> { [key] = "1", ["friction"] = "0.5" });

        Assert.Contains(log.Lines, l => l.Level == Log.Level.Info && l.Message == "[" + configClass.Name + "] Incorrect key '" + key + "'!");
        // An unknown key must not be treated as a failed value, which would log an error.
        Assert.Equal(0, log.Count(Log.Level.Error));
    }

    [Fact]
    public void A_fractional_gravity_fails_and_skips_the_rest_of_its_section()
    {
        // Gravity is read as an integer, so -9.8 fails. It stands between two good keys, and a
        // second section follows, to show how far the failure reaches.
        using var texts = new ConfigTexts().Write(
            "gameworld",
            "<a><stage_count>3</stage_count><gravity>-9.8</gravity><stage_time>60000</stage_time></a>" +
            "<b><environment_friction>0.3</environment_friction></b>");
        var world = new GameWorldConfig();
        using LogCapture log = LogCapture.Begin().Expect("Error while setting config args!");

        // The load still counts as successful: a bad value is logged but does not turn the result
        // to false.
        Assert.True(texts.Load("gameworld", world));

        Assert.Equal(3, world.StageCount);
        Assert.Equal(System.Numerics.Vector2.Zero, world.GravityScale);
        // The text 60000 is valid, but it comes after the bad gravity in the same section and is
        // never read.
        Assert.Equal(0, world.StageTime);
        // The next section starts afresh, so its value arrives.
        Assert.Equal(0.3f, world.EnvironmentFriction);
        LogCapture.Line error = Assert.Single(log.Lines, l => l.Level == Log.Level.Error);
        Assert.StartsWith("GameplayConfig: Error while setting config args! " + Environment.NewLine, error.Message);
    }

    [Fact]
    public void Integer_forces_of_the_ball_refuse_fractions_and_its_push_force_starts_at_zero()
    {
        Assert.Equal(System.Numerics.Vector2.Zero, new BallConfig().PushForce);
        using LogCapture log = LogCapture.Begin().Expect("Error while setting config args!");

        // The order of the pairs matters: 12 is stored before 2.5 is refused, and the radius after
        // it is skipped although it is valid.
        BallConfig ball = ConfigProperty.LoadOne<BallConfig>(("push_up_force", "12"), ("push_away_force", "2.5"), ("radius", "0.4"));

        // The vector keeps the part that was set before the failure, with X still at its starting
        // 0.
        Assert.Equal(12f, ball.PushForce.Y);
        Assert.Equal(0f, ball.PushForce.X);
        Assert.Equal(0f, ball.Radius);
        Assert.Single(log.Lines, l => l.Level == Log.Level.Error);
    }

    [Fact]
    public void A_grade_keeps_every_pair_it_read_unknown_ones_included_in_reading_order()
    {
        using LogCapture log = LogCapture.Begin();

        CharacterGradeConfig grade = ConfigProperty.LoadOne<CharacterGradeConfig>(
            ("grade_base_price", "250"), ("shiny", "yes"), ("grade_level", "0"));

        // Args takes each pair whether or not the grade has a property for it, so shiny is kept
        // here and also logged as incorrect below.
        Assert.Equal(new[] { "grade_base_price", "shiny", "grade_level" }, grade.Args.Keys);
        Assert.Equal("yes", grade.Args["shiny"]);
        Assert.Equal(250, grade.GradeBasePrice);
        Assert.Contains(log.Lines, l => l.Message == "[CharacterGradeConfig] Incorrect key 'shiny'!");
    }

    [Fact]
    public void A_grade_key_repeated_in_a_later_section_ends_that_section_with_the_grade_error()
    {
        // The second section has a new key, then the repeated grade_cost, then another new key, so
        // the place where reading stops can be seen.
        using var texts = new ConfigTexts().Write(
            "grade",
            "<a><grade_cost>100</grade_cost></a><b><grade_stages>4</grade_stages><grade_cost>200</grade_cost><scale>1.1</scale></b>");
        var grade = new CharacterGradeConfig();
        using LogCapture log = LogCapture.Begin().Expect("Error while setting config args!");

        Assert.True(texts.Load("grade", grade));

        // The first value wins: the repeat fails before 200 can replace 100, and scale, which
        // follows it, stays at 0.
        Assert.Equal(100, grade.GradeCost);
        Assert.Equal(4, grade.GradeStages);
        Assert.Equal(0f, grade.Scale);
        LogCapture.Line error = Assert.Single(log.Lines, l => l.Level == Log.Level.Error);
        // The prefix is the grade class here, while the gravity test above sees GameplayConfig, so
        // the text tells which of the two reported the error.
        Assert.StartsWith("CharacterGradeConfig: Error while setting config args! " + Environment.NewLine, error.Message);
    }

    /// <summary>
    /// The value is current + (next - current) * stage / maxStage. For 0.9 toward 0.8 at stage 1 of
    /// 4 this is 0.9 - 0.1 / 4 = 0.875. Stage 0 gives the current value and the last stage the next
    /// one. A maxStage of 0 gives the current value, with no division by zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 0, 4, 1f)]
    [InlineData(1f, 2f, 4, 4, 2f)]
    [InlineData(1f, 2f, 2, 4, 1.5f)]
    [InlineData(0.9f, 0.8f, 1, 4, 0.875f)]
    [InlineData(1f, 2f, 3, 0, 1f)]
    public void Staged_values_step_linearly_from_this_grade_toward_the_next(float current, float next, int stage, int maxStage, float expected)
    {
        // Compared to five decimals, because float steps such as 0.875 from 0.9 and 0.8 are not
        // exact.
        Assert.Equal(expected, CharacterGradeConfig.GetStagedParam(current, next, stage, maxStage), 5);
    }

    [Fact]
    public void The_highest_grade_level_read_wins_whatever_the_load_order()
    {
        int loaded = GameplayConfig.MaxGradeLevel;
        // Starting from an already loaded level of 5, the 2 read below would have no effect.
        GameplayConfig.ResetMaxGradeLevel();
        using LogCapture log = LogCapture.Begin();
        try
        {
            // The highest level comes first, so the test fails if a later, lower one overwrites
            // it.
            foreach (string level in new[] { "2", "0", "1" })
            {
                ConfigProperty.LoadOne<CharacterGradeConfig>(("grade_level", level));
            }

            Assert.Equal(2, GameplayConfig.MaxGradeLevel);
        }
        finally
        {
            GameplayConfig.ResetMaxGradeLevel();
            // Must follow the reset; where the saved level is below 2, the setter would otherwise
            // ignore it.
            GameplayConfig.MaxGradeLevel = loaded;
        }
    }
}
