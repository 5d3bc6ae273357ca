using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.World.Transmit;
using Quenk;

namespace Orvane.General.MetaGame;

/// <summary>The price rules of character upgrades; holds no state.</summary>
public sealed class CharacterGrade
{
    private CharacterGrade()
    {
    }

    /// <summary>The one instance.</summary>
    public static CharacterGrade Instance { get; } = new();

    /// <summary>
    /// <paramref name="costStart"/> times the Fibonacci number F(n + 1) (factors 1, 1, 2, 3, 5, 8 … for n = 0, 1, 2 …); 0 for n below 0.
    /// A price past the 32-bit range is held at <see cref="int.MaxValue"/>: wrapping around would give a negative price
    /// that a withdrawal pays out instead of charging.
    /// </summary>
    public int GetParamGradeCost(int n, int costStart)
    {
        if (n < 0)
        {
            return 0;
        }

        long previous = 0;
        long current = costStart;
        for (int step = 0; step < n; step++)
        {
            long next = previous + current;
            previous = current;
            current = next;
            if (current > int.MaxValue || current < int.MinValue)
            {
                return current > 0 ? int.MaxValue : 0;
            }
        }

        return current < 0 ? 0 : (int)current;
    }

    /// <summary>
    /// The grade screen's record of every configured character, in config order: grade, stages, the next grade's price,
    /// whether it can be bought now, the current grade's parameters, level and unlock flag. A character the player has
    /// no record of shows as new (grade 0, no stage, locked), and a grade without a config counts as the last one,
    /// so one gap never blanks the whole screen.
    /// </summary>
    public Queue<CharacterGradeDataParam> GetGradesData(ICharactersData charactersData)
    {
        var grades = new Dictionary<int, CharacterGradeConfig>();
        foreach (string name in GameplayConfig.CharacterGradeConfigsKeys)
        {
            if (GameplayConfig.GetConfig(name) is CharacterGradeConfig grade)
            {
                grades[grade.GradeLevel] = grade;
            }
        }

        var queue = new Queue<CharacterGradeDataParam>();
        foreach (string name in GameplayConfig.CharacterConfigsKeys)
        {
            if (GameplayConfig.GetConfig(name) is not CharacterConfig character)
            {
                continue;
            }

            if (!charactersData.CharactersGradeInfo.TryGetValue(character.Id, out CharacterUpgradableParams? record))
            {
                Log.Warning(Log.Format("GetGradesData: no progress record of character {0}, shown as new.", character.Id));
                record = new CharacterUpgradableParams();
            }

            queue.Enqueue(Record(character.Id, record, grades));
        }

        return queue;
    }

    private static CharacterGradeDataParam Record(byte characterId, CharacterUpgradableParams record, Dictionary<int, CharacterGradeConfig> grades)
    {
        int g = record.GradeLevel;
        grades.TryGetValue(g, out CharacterGradeConfig? current);
        grades.TryGetValue(g + 1, out CharacterGradeConfig? next);
        if (current == null || next == null)
        {
            Log.Warning(Log.Format("GetGradesData: no config of grade {0}, character {1} shown at its last grade.", current == null ? g : g + 1, characterId));
        }

        byte maxStage = (byte)Math.Clamp(current?.GradeStages ?? 0, 0, byte.MaxValue);
        bool isMaxGrade = next == null || next.IsMaxGrade;
        var data = new CharacterGradeDataParam();
        data.CharacterId.Value = characterId;
        data.CurrentGrade.Value = (byte)Math.Clamp(g, 0, byte.MaxValue);
        data.IsMaxGrade.Value = isMaxGrade;
        data.NextGradeCost.Value = next?.GradeCost ?? 0;
        data.Stage_Speed.Value = record.ParamStage_Speed;
        data.Stage_Acceleration.Value = record.ParamStage_Acceleration;
        data.Stage_Cooldown.Value = record.ParamStage_Cooldown;
        data.Stage_PunchForce.Value = record.ParamStage_PunchForce;
        data.MaxStage.Value = maxStage;
        data.IsGradeUpgradeAllowed.Value = !isMaxGrade && record.ParamStage_Speed == maxStage && record.ParamStage_Acceleration == maxStage &&
            record.ParamStage_Cooldown == maxStage && record.ParamStage_PunchForce == maxStage;
        if (current != null)
        {
            foreach (KeyValuePair<string, string> pair in current.Args)
            {
                var arg = new KeyValueParam();
                arg.Key.Value = pair.Key;
                arg.Value.Value = pair.Value;
                data.CurrentGradeParams.Add(arg);
            }
        }

        data.Level.Value = record.GetSummaryLevel(g);
        data.Unlocked.Value = record.Unlocked;
        return data;
    }
}
