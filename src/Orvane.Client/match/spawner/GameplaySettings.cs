using Orvane.Gameplay;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>Makes one view under a parent node.</summary>
public delegate Node ViewTemplate(Node parent, string name);

/// <summary>
/// The client's gameplay templates: a view maker per object code, per character id and grade, the markers,
/// the freeze effect and the ability range ring, and each ability's activation distance.
/// </summary>
public sealed class GameplaySettings
{
    private static GameplaySettings? _instance;

    public static GameplaySettings Instance
    {
        get => _instance ??= ViewTemplates.CreateSettings();
        set => _instance = value;
    }

    public ViewTemplate? AbilityActiveArea { get; set; }

    public List<(GameplayConfig.Ability.Names AbilityName, float Distance)> AbilityNameDistanceToActivate { get; } = new();

    public List<(GameplayConfig.Map.ObjectsCode ObjectCode, ViewTemplate? SceneObject)> ObjectCodeTemplate { get; } = new();

    /// <summary>Character templates of grade 0, 1 and 2; the character id is the index.</summary>
    public List<ViewTemplate?>[] CharacterTemplates { get; } = { new(), new(), new() };

    public ViewTemplate? DesignatorToBall { get; set; }

    public ViewTemplate? FreezeEffectTemplate { get; set; }

    public float GetAbilityDistanceToActivate(GameplayConfig.Ability.Names abilityName)
    {
        foreach ((GameplayConfig.Ability.Names name, float distance) in AbilityNameDistanceToActivate)
        {
            if (name == abilityName)
            {
                return distance;
            }
        }

        return 0f;
    }

    /// <summary>The templates of grade 0, 1 or 2 keyed by position; any other grade gives those of grade 0.</summary>
    public Dictionary<int, ViewTemplate?> GetCharacterTemplateByGrade(byte grade)
    {
        List<ViewTemplate?> list = CharacterTemplates[grade <= 2 ? grade : 0];
        var map = new Dictionary<int, ViewTemplate?>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            map[i] = list[i];
        }

        return map;
    }
}
