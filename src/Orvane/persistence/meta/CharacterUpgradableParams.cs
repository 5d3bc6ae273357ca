namespace Orvane.General.MetaGame;

/// <summary>A player's progress with one character: its grade and the upgrade stage of each of four parameters.</summary>
public sealed class CharacterUpgradableParams
{
    private const int LEVELS_PER_GRADE = 40;

    /// <summary>Grade 0, no stage, locked.</summary>
    public CharacterUpgradableParams()
    {
    }

    public CharacterUpgradableParams(int gradeLevel, byte paramStage_Speed, byte paramStage_Acceleration, byte paramStage_Cooldown, byte paramStage_PunchForce, byte max_ParamStage)
    {
        GradeLevel = gradeLevel;
        ParamStage_Speed = paramStage_Speed;
        ParamStage_Acceleration = paramStage_Acceleration;
        ParamStage_Cooldown = paramStage_Cooldown;
        ParamStage_PunchForce = paramStage_PunchForce;
        Max_ParamStage = max_ParamStage;
    }

    public int GradeLevel;

    public byte ParamStage_Speed;

    public byte ParamStage_Acceleration;

    public byte ParamStage_Cooldown;

    public byte ParamStage_PunchForce;

    /// <summary>Stages per parameter at the current grade; kept in memory only.</summary>
    public byte Max_ParamStage;

    /// <summary>The character is available to the player.</summary>
    public bool Unlocked;

    /// <summary>The four stages added up (bots place their strength by it).</summary>
    public int GetStageSumm() => ParamStage_Speed + ParamStage_Acceleration + ParamStage_Cooldown + ParamStage_PunchForce;

    /// <summary>The level players see: grade × 40 + the four stages + 1.</summary>
    public int GetSummaryLevel() => GetSummaryLevel(GradeLevel);

    /// <summary>The level with another grade in place of this record's.</summary>
    public int GetSummaryLevel(int gradeLevel) => (gradeLevel * LEVELS_PER_GRADE) + GetStageSumm() + 1;
}
