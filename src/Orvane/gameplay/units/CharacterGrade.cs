/*
 * Wraps a base character config and answers as one itself, so a Character can hold it as its
 * Config and read graded values without knowing the difference. The constructor works out the
 * movement multipliers once; the properties then multiply them with the base config's value at
 * each read. The reload multiplier is instead computed whenever it is asked for, from the
 * cool-down stage, and scale and punch force come from the current grade alone. Character reads
 * the reload multiplier and punch force while it adds or takes up its abilities, and passes them
 * on to those abilities.
 */
using Orvane.Gameplay.Config;
using Orvane.General.MetaGame;

namespace Orvane.Gameplay.Units;

/// <summary>
/// A character's config as one player's grade and upgrades make it: speeds and move forces step from this
/// grade's multipliers toward the next grade's by the player's speed stage; everything else is the base config.
/// </summary>
public sealed class CharacterGrade : Grade, ICharacterConfig
{
    private readonly ICharacterConfig _characterConfig;
    private readonly CharacterGradeConfig _gradeConfig;
    private readonly CharacterGradeConfig? _nextGradeConfig;
    private readonly CharacterUpgradableParams _upgradableParams;
    private readonly float _maxMoveForceOnGroundMultiplier;
    private readonly float _maxSpeedMultiplier;
    private readonly float _moveForceOnAirMultiplier;
    private readonly float _moveForceOnGroundMultiplier;
    /// <summary>
    /// A multiplier like the four above, despite its name: MoveForceStepOnGround applies it to the
    /// base config's step.
    /// </summary>
    private readonly float _moveForceStepOnGround;

    /// <param name="nextGradeConfig">The grade above; null at the top, where this grade's values hold unchanged.</param>
    public CharacterGrade(byte gradeLevel, ICharacterConfig characterConfig, CharacterGradeConfig gradeConfig, CharacterGradeConfig? nextGradeConfig, CharacterUpgradableParams upgradableParams)
        : base(gradeLevel)
    {
        _characterConfig = characterConfig;
        _gradeConfig = gradeConfig;
        _nextGradeConfig = nextGradeConfig;
        _upgradableParams = upgradableParams;
        // The fallback is local to this calculation: the field stays null at the top grade, so
        // ReloadingTimeMultiplier has to repeat it.
        CharacterGradeConfig next = nextGradeConfig ?? gradeConfig;
        int stage = upgradableParams.ParamStage_Speed;
        int maxStage = upgradableParams.Max_ParamStage;
        _maxMoveForceOnGroundMultiplier = Staged(gradeConfig.MaxMoveForceOnGround, next.MaxMoveForceOnGround, stage, maxStage);
        _maxSpeedMultiplier = Staged(gradeConfig.MaxSpeed, next.MaxSpeed, stage, maxStage);
        _moveForceOnAirMultiplier = Staged(gradeConfig.MoveForceOnAir, next.MoveForceOnAir, stage, maxStage);
        _moveForceOnGroundMultiplier = Staged(gradeConfig.MoveForceOnGround, next.MoveForceOnGround, stage, maxStage);
        _moveForceStepOnGround = Staged(gradeConfig.StepMoveForceOnGround, next.StepMoveForceOnGround, stage, maxStage);
    }

    public CharacterGradeConfig GradeConfig => _gradeConfig;

    public CharacterGradeConfig? NextGradeConfig => _nextGradeConfig;

    public CharacterUpgradableParams UpgradableParams => _upgradableParams;

    public byte Id => _characterConfig.Id;

    public bool IsAvaliable => _characterConfig.IsAvaliable;

    /// <summary>
    /// The same list for each grade of a character; Character.CanTakeUp checks a kept character's
    /// abilities against it before reuse.
    /// </summary>
    public IReadOnlyList<GameplayConfig.Ability.Names> Abilitys => _characterConfig.Abilitys;

    public float InitialScale => _characterConfig.InitialScale * _gradeConfig.Scale;

    /// <summary>
    /// Left without the grade's scale, which enters through InitialScale: Character.GetScaledRadius
    /// multiplies this radius by the current scale, so scaling here too would count it twice.
    /// </summary>
    public float Radius => _characterConfig.Radius;

    public float Restitution => _characterConfig.Restitution;

    public int NormalMass => _characterConfig.NormalMass;

    public float Friction => _characterConfig.Friction;

    /// <summary>
    /// The cast drops the fraction instead of rounding: a base force of 25 with a multiplier of 1.5
    /// gives 37, not 38.
    /// </summary>
    public int MoveForceOnGround => (int)(_characterConfig.MoveForceOnGround * _moveForceOnGroundMultiplier);

    public int MoveForceOnAir => (int)(_characterConfig.MoveForceOnAir * _moveForceOnAirMultiplier);

    public float MaxSpeed => _characterConfig.MaxSpeed * _maxSpeedMultiplier;

    public float MaxSpeedBorder => _characterConfig.MaxSpeedBorder;

    public float MaxMoveForceOnGround => _characterConfig.MaxMoveForceOnGround * _maxMoveForceOnGroundMultiplier;

    public float MoveForceStepOnGround => _characterConfig.MoveForceStepOnGround * _moveForceStepOnGround;

    public int BasicJumpForce => _characterConfig.BasicJumpForce;

    public float JumpForceMultiplier => _characterConfig.JumpForceMultiplier;

    public int AllowedJumpCount => _characterConfig.AllowedJumpCount;

    /// <summary>The reload multiplier of this grade at the player's cool-down stage.</summary>
    public float ReloadingTimeMultiplier =>
        Staged(_gradeConfig.ReloadingTime, (_nextGradeConfig ?? _gradeConfig).ReloadingTime, _upgradableParams.ParamStage_Cooldown, _upgradableParams.Max_ParamStage);

    /// <summary>The punch force multiplier of this grade.</summary>
    public float PunchForce => _gradeConfig.PunchForce;

    /// <summary>The grade config's level.</summary>
    public byte GradeLevelOfConfig() => (byte)_gradeConfig.GradeLevel;

    /// <summary>
    /// Loads into the wrapped config itself, so whatever else holds that object sees the change;
    /// the multipliers computed in the constructor stay as they are.
    /// </summary>
    public void LoadParams(Dictionary<string, string> args) => _characterConfig.LoadParams(args);

    /// <summary>
    /// A grade weighs 40 stages, and the 1 makes the lowest result 1 when level and stages are 0.
    /// Grade level 2 with stages 3, 0, 1 and 2 gives 80 + 6 + 1 = 87. Grades stay in order only
    /// while the four stages add up to less than 40.
    /// </summary>
    public override int GetSummaryLevel() =>
        (GradeLevel * 40) + _upgradableParams.ParamStage_Speed + _upgradableParams.ParamStage_Acceleration
        + _upgradableParams.ParamStage_Cooldown + _upgradableParams.ParamStage_PunchForce + 1;

    private static float Staged(float current, float next, int stage, int maxStage) =>
        CharacterGradeConfig.GetStagedParam(current, next, stage, maxStage);
}
