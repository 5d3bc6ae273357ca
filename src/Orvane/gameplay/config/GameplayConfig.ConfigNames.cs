namespace Orvane.Gameplay;

public static partial class GameplayConfig
{
    /// <summary>Config names: a member's name is the config's name and the name of its XML text.</summary>
    public enum ConfigNames
    {
        none = 0,
        unit_character = 1,
        unit_character_grade = 2,
        unit_ball = 3,
        ability_fallout = 4,
        ability_gravitypoint = 5,
        ability_getoverhere = 6,
        ability_stun = 7,
        ability_dash = 8,
        ability_jump_forward = 9,
        ability_home_teleport = 10,

        // The "с" after the underscore is Cyrillic (U+0441): deployed texts are named that way,
        // so the Latin spelling must not be "corrected" here.
        ability_\u0441atch_throw = 11,
        ability_fastball_carrying = 12,
        ability_increase_ball_size = 13,
        ability_freeze_ball = 14,
        ability_freeze_closed_character = 15,
        ability_hide_ball = 16,
        ability_hide_me = 17,
        ability_hold_the_goal = 18,
        ability_additional_jumps = 19,
        ability_dash_to_character = 20,
        ability_reverse_gravity_point = 21,
        ability_static_clone = 22,
        ability_portable_teleport_point = 23,
        ability_toss = 24,
        ability_punch = 25,
        ability_move_through_ball = 26,
        ability_swap_ball = 27,
        gameworld = 28,
    }

    /// <summary>Kinds of trigger areas of units.</summary>
    public enum TriggerType
    {
        GroundCheck = 0,
    }
}
