namespace Orvane.Gameplay.Config;

/// <summary>
/// One grade level's price, upgrade stages and multipliers of the character values (config "unit_character_grade_" + level).
/// A character of grade L steps each multiplier from grade L's value toward grade L + 1's by its upgrade stage.
/// </summary>
public sealed class CharacterGradeConfig : BaseConfig
{
    private readonly Dictionary<string, string> _args;
    private int _gradeLevel;
    private bool _isMaxGrade;
    private int _gradeCost;
    private int _gradeStages;
    private int _gradeBasePrice;
    private float _maxSpeed;
    private float _moveForceOnGround;
    private float _maxMoveForceOnGround;
    private float _stepMoveForceOnGround;
    private float _moveForceOnAir;
    private float _scale;
    private float _reloadingTime;
    private float _punchForce;

    public CharacterGradeConfig()
    {
        _args = new Dictionary<string, string>();
    }

    /// <summary>Every key and value text read, unknown keys included, in reading order; clients get them with the grades.</summary>
    public Dictionary<string, string> Args => _args;

    /// <summary>The level this config describes.</summary>
    public int GradeLevel => _gradeLevel;

    /// <summary>Marks the last grade.</summary>
    public bool IsMaxGrade => _isMaxGrade;

    /// <summary>Hard-money price of the upgrade from this grade to the next.</summary>
    public int GradeCost => _gradeCost;

    /// <summary>Upgrade stages of each parameter at this grade (the maximum stage).</summary>
    public int GradeStages => _gradeStages;

    /// <summary>Base price of one parameter-stage upgrade at this grade.</summary>
    public int GradeBasePrice => _gradeBasePrice;

    /// <summary>Multiplier of the character's max speed.</summary>
    public float MaxSpeed => _maxSpeed;

    /// <summary>Multiplier of the character's ground move force.</summary>
    public float MoveForceOnGround => _moveForceOnGround;

    /// <summary>Multiplier of the character's max ground move force.</summary>
    public float MaxMoveForceOnGround => _maxMoveForceOnGround;

    /// <summary>Staged value of the ground move force step.</summary>
    public float StepMoveForceOnGround => _stepMoveForceOnGround;

    /// <summary>Multiplier of the character's air move force.</summary>
    public float MoveForceOnAir => _moveForceOnAir;

    /// <summary>Multiplier of the character's initial scale.</summary>
    public float Scale => _scale;

    /// <summary>Multiplier of every ability's reload time.</summary>
    public float ReloadingTime => _reloadingTime;

    /// <summary>Force multiplier given to the punch.</summary>
    public float PunchForce => _punchForce;

    protected override string ErrorPrefix => "CharacterGradeConfig: ";

    /// <summary>
    /// The step from this grade's value toward the next grade's at an upgrade stage:
    /// (next - current) * stage / maxStage + current. A grade without stages stays at its own value.
    /// </summary>
    public static float GetStagedParam(float currentValue, float nextGradeValue, int stage, int maxStage)
    {
        // Zero stages would divide 0 by 0 and hand a NaN multiplier to the character's speed and reloads.
        if (maxStage <= 0)
        {
            return currentValue;
        }

        return (nextGradeValue - currentValue) * ((float)stage / maxStage) + currentValue;
    }

    protected override bool SetParam(string key, string value)
    {
        // Kept before parsing, so clients see even the keys this class does not read; the same key in a second
        // section throws here and ends that section.
        _args.Add(key, value);
        switch (key)
        {
            case "grade_level":
                _gradeLevel = ParseInt(value);
                GameplayConfig.MaxGradeLevel = _gradeLevel;
                return true;
            case "is_max_grade":
                _isMaxGrade = ParseFlag(value);
                return true;
            case "grade_cost":
                _gradeCost = ParseInt(value);
                return true;
            case "grade_stages":
                _gradeStages = ParseInt(value);
                return true;
            case "grade_base_price":
                _gradeBasePrice = ParseInt(value);
                return true;
            case "max_speed":
                _maxSpeed = ParseFloat(value);
                return true;
            case "move_force_on_ground":
                _moveForceOnGround = ParseFloat(value);
                return true;
            case "max_move_force_on_ground":
                _maxMoveForceOnGround = ParseFloat(value);
                return true;
            case "step_move_force_on_ground":
                _stepMoveForceOnGround = ParseFloat(value);
                return true;
            case "move_force_on_air":
                _moveForceOnAir = ParseFloat(value);
                return true;
            case "scale":
                _scale = ParseFloat(value);
                return true;
            case "reloading_time":
                _reloadingTime = ParseFloat(value);
                return true;
            case "punch_force":
                _punchForce = ParseFloat(value);
                return true;
            default:
                return false;
        }
    }
}
