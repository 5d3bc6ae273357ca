namespace Orvane.Gameplay.Units;

/// <summary>A level of progress a unit was built at.</summary>
public abstract class Grade
{
    private readonly byte _gradeLevel;

    protected Grade(byte gradeLevel)
    {
        _gradeLevel = gradeLevel;
    }

    public byte GradeLevel => _gradeLevel;

    /// <summary>One number for the whole progress, sent with the character's spawn.</summary>
    public abstract int GetSummaryLevel();
}
