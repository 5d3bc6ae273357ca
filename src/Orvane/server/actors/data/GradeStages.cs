using Orvane.Gameplay;
using Orvane.Gameplay.Config;

namespace Orvane.Server.ActorData;

/// <summary>Stages of each parameter at a grade, from the grade configs.</summary>
internal static class GradeStages
{
    /// <summary>0 when no grade config of that level is loaded.</summary>
    public static byte Of(int gradeLevel) =>
        GameplayConfig.GetConfig(GameplayConfig.GetGradeConfigName(gradeLevel)) is CharacterGradeConfig grade
            ? (byte)Math.Clamp(grade.GradeStages, 0, byte.MaxValue)
            : (byte)0;
}
