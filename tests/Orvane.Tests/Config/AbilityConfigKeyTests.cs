/*
 * Pins the text keys that ability config classes accept, and the link between the ability table
 * and those classes. Most checks create a config by its type, hand LoadParams a small dictionary
 * in place of an XML file, and read the result back through ConfigProperty, which follows dotted
 * paths such as Force.X. LogCapture supplies the other half of the evidence: an unknown key leaves
 * an Info line, a value that can't be parsed leaves an Error, and neither raises out of
 * LoadParams. The last test walks the ability table and ties each row to its class by name.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Config;

/// <summary>
/// The configs are created through Activator, so a class named in a row needs a public
/// parameterless constructor. Each row gets a fresh instance, and no value can leak from one row
/// into the next.
/// </summary>
public class AbilityConfigKeyTests
{
    /// <summary>
    /// Each row gives a class, a key, its text, the property to read and the value expected there.
    /// Expected values are boxed, so the literal must have the property's own type: 900 for an int,
    /// 3f for a float. One key may feed two properties: allowed_distance "3" must give
    /// AllowedDistance 3 and AllowedDistanceSquared 9, and a changed formula breaks only the second
    /// row. Keys are matched as the class spells them, even where the property differs, as with
    /// force_indend_y and ForceIntendY or move_force_kf and DebuffSpeedKf.
    /// </summary>
    [Theory]
    [InlineData(typeof(CatchThrowConfig), "allowed_distance", "3", "AllowedDistance", 3f)]
    [InlineData(typeof(CatchThrowConfig), "allowed_distance", "3", "AllowedDistanceSquared", 9f)]
    [InlineData(typeof(CatchThrowConfig), "reloading_time", "900", "ReloadingTime", 900)]
    [InlineData(typeof(CatchThrowConfig), "reloading_time_after_catch", "400", "ReloadingTimeAfterCatch", 400)]
    [InlineData(typeof(CatchThrowConfig), "debuff_count", "4", "DebuffCount", 4)]
    [InlineData(typeof(CatchThrowConfig), "debuff_time_interval", "1000", "DebuffTimeInterval", 1000)]
    [InlineData(typeof(CatchThrowConfig), "move_force_kf", "0.7", "DebuffSpeedKf", 0.7f)]
    [InlineData(typeof(CatchThrowConfig), "debuff_mass_kf", "1.5", "DebuffMassKf", 1.5f)]
    [InlineData(typeof(CatchThrowConfig), "character_scale_with_ball", "1.1", "CharacterScaleWithBall", 1.1f)]
    [InlineData(typeof(DashConfig), "charged_time", "250", "ChargedTime", 250)]
    [InlineData(typeof(DashConfig), "force_on_air", "300", "ForceOnAir", 300)]
    [InlineData(typeof(DashConfig), "force_on_ground", "400", "ForceOnGround", 400)]
    [InlineData(typeof(DashToCharacterConfig), "charged_time", "300", "ChargedTime", 300)]
    [InlineData(typeof(DashToCharacterConfig), "force", "500", "Force", 500)]
    [InlineData(typeof(DashToCharacterConfig), "radius", "6", "RadiusSquared", 36f)]
    [InlineData(typeof(FalloutConfig), "fall_force", "900", "FallForce", 900)]
    [InlineData(typeof(FalloutConfig), "time_to_apply_fall_force", "150", "TimeToApplyFallForce", 150)]
    [InlineData(typeof(FalloutConfig), "force_multiplier", "3", "ForceMultiplier", 3)]
    [InlineData(typeof(FalloutConfig), "force_indend_y", "0.5", "ForceIntendY", 0.5f)]
    [InlineData(typeof(FalloutConfig), "field_mass", "40", "FieldMass", 40f)]
    [InlineData(typeof(FalloutConfig), "field_radius", "3", "FieldRadius", 3f)]
    [InlineData(typeof(FastBallCarryingConfig), "carrying_time", "600", "CarryingTime", 600)]
    [InlineData(typeof(FastBallCarryingConfig), "allowed_distance", "2.5", "AllowedDistanceSquared", 6.25f)]
    [InlineData(typeof(FastBallCarryingConfig), "blast_field_radius", "2", "BlastRadius", 2f)]
    [InlineData(typeof(FastBallCarryingConfig), "blast_field_radius", "2", "BlastRadiusSquared", 4f)]
    [InlineData(typeof(FastBallCarryingConfig), "stun_time", "1000", "Stuntime", 1000)]
    [InlineData(typeof(FastBallCarryingConfig), "blast_force_multiplier", "1.5", "BlastForceMultiplier", 1.5f)]
    [InlineData(typeof(FastBallCarryingConfig), "force_x", "12.5", "CarryingForce.X", 12.5f)]
    [InlineData(typeof(FastBallCarryingConfig), "force_y", "3.5", "CarryingForce.Y", 3.5f)]
    [InlineData(typeof(FreezeBallConfig), "freeze_time", "2000", "FreezeTime", 2000)]
    [InlineData(typeof(FreezeClosedCharacterConfig), "freeze_time", "1500", "FreezeTime", 1500)]
    [InlineData(typeof(FreezeClosedCharacterConfig), "freeze_radius", "5", "FreezeRadius", 5f)]
    [InlineData(typeof(FreezeClosedCharacterConfig), "freeze_radius", "5", "FreezeRadiusSquared", 25f)]
    [InlineData(typeof(GetOverHereConfig), "grab_time", "500", "GrabTime", 500)]
    [InlineData(typeof(GetOverHereConfig), "length", "4", "Length", 4)]
    [InlineData(typeof(GetOverHereConfig), "length", "4", "SquaredLength", 16)]
    [InlineData(typeof(GetOverHereConfig), "height_step", "0.5", "HeightStep", 0.5f)]
    [InlineData(typeof(GetOverHereConfig), "grab_force", "60", "GrabForce", 60)]
    [InlineData(typeof(GetOverHereConfig), "cancel_distance_in_percent", "0.1", "CancelDistanceInPercent", 0.1f)]
    [InlineData(typeof(GravityPointConfig), "grav_time", "3000", "GravTime", 3000)]
    [InlineData(typeof(GravityPointConfig), "radius", "3", "RadiusSquared", 9f)]
    [InlineData(typeof(GravityPointConfig), "mass", "30", "Mass", 30f)]
    [InlineData(typeof(ReverseGravityPointConfig), "grav_time", "2500", "GravTime", 2500)]
    [InlineData(typeof(ReverseGravityPointConfig), "radius", "3.5", "Radius", 3.5f)]
    [InlineData(typeof(ReverseGravityPointConfig), "reloading_time", "9000", "ReloadingTime", 9000)]
    [InlineData(typeof(HideBallConfig), "hide_time", "2500", "HideTime", 2500)]
    [InlineData(typeof(HideMeConfig), "hide_time", "4000", "HideTime", 4000)]
    [InlineData(typeof(HoldTheGoalConfig), "hold_time", "3000", "HoldTime", 3000)]
    [InlineData(typeof(HomeTeleportConfig), "prepearing_time", "800", "PrepearingTime", 800)]
    [InlineData(typeof(HomeTeleportConfig), "bot_range_multiplier", "1.5", "BotRangeMultiplier", 1.5f)]
    [InlineData(typeof(StaticCloneConfig), "live_time", "5000", "LiveTime", 5000)]
    [InlineData(typeof(StunConfig), "basic_stun_time", "1500", "BasicStunTime", 1500)]
    [InlineData(typeof(StunConfig), "micro_stun_time", "300", "MicroStunTime", 300)]
    [InlineData(typeof(IncreaseBallSizeConfig), "charged_time", "4000", "ChargedTime", 4000)]
    [InlineData(typeof(IncreaseBallSizeConfig), "size_scale", "1.8", "SizeScale", 1.8f)]
    [InlineData(typeof(JumpForwardConfig), "charged_time", "350", "ChargedTime", 350)]
    [InlineData(typeof(JumpForwardConfig), "forward_force", "450", "ForwardForce", 450)]
    [InlineData(typeof(JumpForwardConfig), "up_force", "200", "UpForce", 200)]
    [InlineData(typeof(MoveThroughBallConfig), "charged_time", "1200", "ChargedTime", 1200)]
    [InlineData(typeof(MoveThroughBallConfig), "activation_distance", "2.5", "ActivationDistance", 2.5f)]
    [InlineData(typeof(PortableTeleportPointConfig), "end_point_life_time", "12000", "PointLifeTime", 12000)]
    [InlineData(typeof(PortableTeleportPointConfig), "delay_to_use_teleport", "1000", "DelayToUseTeleport", 1000)]
    [InlineData(typeof(PortableTeleportPointConfig), "stun_time", "1200", "StunTime", 1200)]
    [InlineData(typeof(PunchConfig), "stun_time", "800", "StunTime", 800)]
    [InlineData(typeof(PunchConfig), "reloading_time_ball", "1200", "ReloadingTimeBall", 1200)]
    [InlineData(typeof(PunchConfig), "reloading_time_character", "2500", "ReloadingTimeCharacter", 2500)]
    [InlineData(typeof(PunchConfig), "force_x", "-14", "Force.X", -14f)]
    [InlineData(typeof(PunchConfig), "force_y", "6", "Force.Y", 6f)]
    [InlineData(typeof(PunchConfig), "distance", "1.6", "Distance", 1.6f)]
    [InlineData(typeof(PunchConfig), "character_force_multiplier", "2.5", "CharacterForceMultiplier", 2.5f)]
    [InlineData(typeof(SwapBallConfig), "reload_time", "8000", "ReloadTime", 8000)]
    [InlineData(typeof(SwapBallConfig), "distance", "12", "Distance", 12f)]
    [InlineData(typeof(TossConfig), "reloading_time", "5000", "ReloadingTime", 5000)]
    [InlineData(typeof(TossConfig), "fix_ball_timedelay", "350", "FixBallTimeDelay", 350)]
    [InlineData(typeof(TossConfig), "active_time", "1500", "ActiveTime", 1500)]
    [InlineData(typeof(TossConfig), "force", "14", "Force", 14)]
    [InlineData(typeof(TossConfig), "distance", "1.8", "Distance", 1.8f)]
    [InlineData(typeof(AdditionalJumpsConfig), "jump_count", "1", "JumpCount", 1)]
    public void Each_key_fills_its_property(Type configClass, string key, string value, string property, object expected) =>
        ConfigProperty.AssertKeyFills(configClass, key, value, property, expected);

    /// <summary>
    /// These are the keys one would guess from the property name or from a sibling class.
    /// SwapBallConfig takes reload_time while TossConfig takes reloading_time, so swapping the two
    /// is an easy slip in a content file. Accepting one of these spellings as an alias would make
    /// its row fail.
    /// </summary>
    [Theory]
    [InlineData(typeof(SwapBallConfig), "reloading_time", "ReloadTime")]
    [InlineData(typeof(FalloutConfig), "force_intend_y", "ForceIntendY")]
    [InlineData(typeof(HomeTeleportConfig), "preparing_time", "PrepearingTime")]
    [InlineData(typeof(FastBallCarryingConfig), "stuntime", "Stuntime")]
    [InlineData(typeof(PortableTeleportPointConfig), "point_life_time", "PointLifeTime")]
    [InlineData(typeof(StunConfig), "reloading_time", "BasicStunTime")]
    [InlineData(typeof(AdditionalJumpsConfig), "JumpCount", "JumpCount")]
    public void Keys_written_the_usual_way_instead_of_the_class_own_spelling_are_incorrect_and_change_nothing(Type configClass, string key, string property)
    {
        var config = (IConfig)Activator.CreateInstance(configClass)!;
        using LogCapture log = LogCapture.Begin();

        // The text 7 is valid for integer and fractional properties alike and differs from the
        // default 0, so a property still at 0 means that the key was ignored, not that its value
        // failed to parse.
        config.LoadParams(new Dictionary<string, string> { [key] = "7" });

        // The whole line is compared, for example "[SwapBallConfig] Incorrect key
        // 'reloading_time'!", and the level is Info because an unknown key does not count as an
        // error.
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Info && l.Message == "[" + configClass.Name + "] Incorrect key '" + key + "'!");
        // The rows mix int and float properties, so the boxed value is converted to int before it
        // is compared with 0.
        Assert.Equal(0, Convert.ToInt32(ConfigProperty.Read(config, property), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Both classes take force_x and expose it as a float, but PunchConfig parses the text as an
    /// integer: "-14" is accepted in the table above, while "2.5" is refused here.
    /// FastBallCarryingConfig reads the fraction.
    /// </summary>
    [Theory]
    [InlineData(typeof(PunchConfig), "Force.X", true)]
    [InlineData(typeof(FastBallCarryingConfig), "CarryingForce.X", false)]
    public void A_fractional_force_x_fails_where_the_force_is_integer(Type configClass, string property, bool fails)
    {
        var config = (IConfig)Activator.CreateInstance(configClass)!;
        using LogCapture log = LogCapture.Begin();

        // The capture must already be open at this call, because the errors counted below are
        // written during the load.
        config.LoadParams(new Dictionary<string, string> { ["force_x"] = "2.5" });

        // A refused value leaves the property at its default. Both branches are floats, since a
        // boxed int 0 would not equal a boxed float 0.
        Assert.Equal(fails ? 0f : 2.5f, ConfigProperty.Read(config, property));
        // The parse failure surfaces as one Error line; LoadParams itself returns normally.
        Assert.Equal(fails ? 1 : 0, log.Count(Log.Level.Error));
    }

    [Fact]
    public void Every_ability_row_names_a_config_class_that_bears_the_ability_name()
    {
        // Ids run from 1 to 24 without a gap. An ability added as 25 goes unchecked until this
        // bound is raised.
        for (byte id = 1; id <= 24; id++)
        {
            // The exclamation mark only quiets the compiler. An id without a row would raise a
            // NullReferenceException on the next line, which also fails the test.
            GameplayConfig.Ability.Entry entry = GameplayConfig.Ability.GetEntry((Names)id)!;
            Assert.NotNull(entry.ConfigClass);
            // The enum member's name is joined with "Config", so Names.Dash demands a class called
            // DashConfig. Renaming either side alone breaks this.
            Assert.Equal(entry.Ability + "Config", entry.ConfigClass.Name);
            // Creating the instance also proves that the class is not abstract and can be built
            // without arguments, which the tests above depend on.
            Assert.IsAssignableFrom<IConfig>(Activator.CreateInstance(entry.ConfigClass));
        }
    }
}
