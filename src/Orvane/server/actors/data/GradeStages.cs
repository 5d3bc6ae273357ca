namespace Orvane.Server.ActorData;

/// <summary>Stages of each parameter at a grade, from the grade configs.</summary>
internal static class GradeStages
{
    /// <summary>0 when no grade config of that level is loaded.</summary>
    public static byte Of(int gradeLevel) => 0;
}
