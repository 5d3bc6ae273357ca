/*
 * Turns numbers, positions, ids and argument lists into text that does not depend on the machine's
 * culture, so expected lines can be literals.
 */
using System.Globalization;
using System.Numerics;
using Orvane.Gameplay;

namespace Orvane.Tests.Support;

/// <summary>How values read in recorded lines: invariant numbers, enum names where an id has one.</summary>
internal static class RecordFormat
{
    public static string Num(float value) => value.ToString("G", CultureInfo.InvariantCulture);

    public static string Pos(Vector2 p) => "(" + Num(p.X) + ", " + Num(p.Y) + ")";

    public static string Code(byte code) => Code((GameplayConfig.Map.ObjectsCode)code);

    /// <summary>
    /// A defined code prints its name, so 1 reads "Character"; an undefined one falls back to its
    /// number instead of failing.
    /// </summary>
    public static string Code(GameplayConfig.Map.ObjectsCode code) =>
        Enum.IsDefined(code) ? code.ToString() : ((int)code).ToString(CultureInfo.InvariantCulture);

    public static string Ability(byte abilityId)
    {
        var name = (GameplayConfig.Ability.Names)abilityId;
        return Enum.IsDefined(name) ? name.ToString() : abilityId.ToString(CultureInfo.InvariantCulture);
    }

    public static string Args(IEnumerable<string> args) => "[" + string.Join(",", args) + "]";
}
