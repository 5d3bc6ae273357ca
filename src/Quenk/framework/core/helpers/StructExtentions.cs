using System.ComponentModel;
using System.Reflection;

namespace Quenk;

/// <summary>Helpers over enumeration members.</summary>
public static class StructExtentions
{
    /// <summary>The member's description attribute text, or its name when it has none.</summary>
    public static string GetDescription<T>(T enumValue)
        where T : struct
    {
        if (!typeof(T).IsEnum)
        {
            Log.Error("EnumerationValue must be of Enum type");
            return enumValue.ToString() ?? string.Empty;
        }

        string name = enumValue.ToString() ?? string.Empty;
        FieldInfo? field = typeof(T).GetField(name);
        DescriptionAttribute? description = field?.GetCustomAttribute<DescriptionAttribute>();
        return description?.Description ?? name;
    }
}
