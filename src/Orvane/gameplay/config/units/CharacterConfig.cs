/*
 * Builds one character's settings from text key/value pairs and exposes them through read-only
 * properties. SetParam parses each known key into its field, and most values are single numbers.
 * The "ability_list" value takes a longer path: ParseAbilityList splits it with the generated
 * pattern, then TryParseAbility checks each piece against the Names enum. ParseAbilityList is
 * static and touches no instance state, so it can also be called without a config object.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Orvane.Gameplay.Config;

/// <summary>One character's body, movement and abilities (config "unit_character_" + id).</summary>
public sealed partial class CharacterConfig : BaseConfig, ICharacterConfig
{
    /// <summary>
    /// One empty list shared by all instances; it can be handed out freely because an empty array
    /// has no element to change.
    /// </summary>
    private static readonly IReadOnlyList<GameplayConfig.Ability.Names> _noAbilitys = Array.Empty<GameplayConfig.Ability.Names>();

    private byte _id;
    private bool _isAvaliable;
    /// <summary>
    /// Starts as the empty list, so Abilitys is not null even when the config has no "ability_list"
    /// key.
    /// </summary>
    private IReadOnlyList<GameplayConfig.Ability.Names> _abilitys = _noAbilitys;
    private float _initialScale;
    private float _radius;
    private float _restitution;
    private int _normalMass;
    private float _friction;
    private int _moveForceOnGround;
    private int _moveForceOnAir;
    private float _maxSpeed;
    private float _maxSpeedBorder;
    private float _maxMoveForceOnGround;
    private float _moveForceStepOnGround;
    private int _basicJumpForce;
    private float _jumpForceMultiplier;
    private int _allowedJumpCount;

    public byte Id => _id;

    public bool IsAvaliable => _isAvaliable;

    public IReadOnlyList<GameplayConfig.Ability.Names> Abilitys => _abilitys;

    public float InitialScale => _initialScale;

    public float Radius => _radius;

    public float Restitution => _restitution;

    public int NormalMass => _normalMass;

    public float Friction => _friction;

    public int MoveForceOnGround => _moveForceOnGround;

    public int MoveForceOnAir => _moveForceOnAir;

    public float MaxSpeed => _maxSpeed;

    public float MaxSpeedBorder => _maxSpeedBorder;

    public float MaxMoveForceOnGround => _maxMoveForceOnGround;

    public float MoveForceStepOnGround => _moveForceStepOnGround;

    public int BasicJumpForce => _basicJumpForce;

    public float JumpForceMultiplier => _jumpForceMultiplier;

    public int AllowedJumpCount => _allowedJumpCount;

    /// <summary>
    /// The abilities of an "ability_list" value: the first "a+b+c" in the text, each part an ability name
    /// (exact case) or number. Parts that name no ability, and None, are dropped; no match gives none.
    /// </summary>
    public static IReadOnlyList<GameplayConfig.Ability.Names> ParseAbilityList(string value)
    {
        // Exactly two plus signs give three parts. "a+b" does not match and yields the empty list,
        // while in "a+b+c+d" the greedy first group takes "a+b", which names no ability, leaving
        // only c and d as candidates.
        Match match = AbilityListPattern().Match(value);
        if (!match.Success)
        {
            return _noAbilitys;
        }

        var abilitys = new List<GameplayConfig.Ability.Names>(3);

        // Group 0, the whole match, holds plus signs and so never names an ability; it is tried like the others.
        foreach (Group group in match.Groups)
        {
            // None is tested after parsing, so it is dropped whether written as a name or as its
            // number.
            if (TryParseAbility(group.Value, out GameplayConfig.Ability.Names ability) && ability != GameplayConfig.Ability.Names.None)
            {
                // Order is kept and duplicates are not removed: "a+a+b" lists a twice when both
                // names are valid.
                abilitys.Add(ability);
            }
        }

        // The wrapper blocks changes by callers, and no other reference to the inner list survives
        // this method.
        return abilitys.AsReadOnly();
    }

    protected override bool SetParam(string key, string value)
    {
        switch (key)
        {
            case "id":
                _id = ParseByte(value);
                return true;
            case "avaliable":
                _isAvaliable = ParseFlag(value);
                return true;
            case "ability_list":
                // Replaces the whole list, so a second "ability_list" key does not add to the
                // first.
                _abilitys = ParseAbilityList(value);
                return true;
            case "initial_scale":
                _initialScale = ParseFloat(value);
                return true;
            case "radius":
                _radius = ParseFloat(value);
                return true;
            case "restitution":
                _restitution = ParseFloat(value);
                return true;
            case "normal_mass":
                _normalMass = ParseInt(value);
                return true;
            case "friction":
                _friction = ParseFloat(value);
                return true;
            case "move_force_on_ground":
                _moveForceOnGround = ParseInt(value);
                return true;
            case "move_force_on_air":
                _moveForceOnAir = ParseInt(value);
                return true;
            case "max_speed":
                _maxSpeed = ParseFloat(value);
                return true;
            case "max_speed_border":
                _maxSpeedBorder = ParseFloat(value);
                return true;
            case "max_move_force_on_ground":
                _maxMoveForceOnGround = ParseFloat(value);
                return true;
            case "step_move_force_on_ground":
                _moveForceStepOnGround = ParseFloat(value);
                return true;
            case "basic_jump_force":
                _basicJumpForce = ParseInt(value);
                return true;
            case "jump_force_multiplier":
                _jumpForceMultiplier = ParseFloat(value);
                return true;
            case "allowed_jump_count":
                _allowedJumpCount = ParseInt(value);
                return true;
            default:
                return false;
        }
    }

    // Strict on purpose: the platform's enum parser would also take "Dash,Punch" (the two ids or-ed into a third
    // ability) and numbers that name no ability.
    private static bool TryParseAbility(string text, out GameplayConfig.Ability.Names ability)
    {
        // An enum member name cannot begin with a digit, so the first character is enough to
        // choose between number and name.
        if (text.Length > 0 && char.IsAsciiDigit(text[0]))
        {
            // NumberStyles.None accepts digits only, without signs or spaces. "300" exceeds a
            // byte, so parsing fails and id becomes 0; the result must therefore depend on
            // isNumber as well as on IsDefined.
            bool isNumber = byte.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out byte id);
            ability = (GameplayConfig.Ability.Names)id;
            return isNumber && Enum.IsDefined(ability);
        }

        // Comparing the name back with the text rejects whatever the parser accepts in another
        // form, such as "+1", a comma-joined list or padded text.
        return Enum.TryParse(text, ignoreCase: false, out ability) && Enum.GetName(ability) == text;
    }

    /// <summary>
    /// The pattern is not anchored, so text around the match is ignored. \S excludes whitespace, so
    /// "a + b + c" does not match.
    /// </summary>
    [GeneratedRegex(@"(\S+)\+(\S+)\+(\S+)", RegexOptions.CultureInvariant)]
    private static partial Regex AbilityListPattern();
}
