using System.Runtime.CompilerServices;
using Orvane.Config.MapTool;

namespace Orvane.Gameplay.AI;

/// <summary>
/// A map's bots' navigation points, made once and shared by every match of the map: a point never changes once made,
/// so a match needs no copies of its own. A map whose points were edited since gets new ones.
/// </summary>
public static class MapMovePoints
{
    // Per map, so a map that is replaced takes its points with it.
    private static readonly ConditionalWeakTable<MapConfig, AIMovePoint[]> _made = new();

    /// <summary>The points of <paramref name="map"/>'s navigation marks, in the map's order (none when it has none).</summary>
    public static AIMovePoint[] Of(MapConfig map)
    {
        List<AIMovePointConfig>? configs = map.AIMovePoints;
        if (configs == null || configs.Count == 0)
        {
            return Array.Empty<AIMovePoint>();
        }

        if (_made.TryGetValue(map, out AIMovePoint[]? made) && Fit(made, configs))
        {
            return made;
        }

        var points = new AIMovePoint[configs.Count];
        for (int i = 0; i < points.Length; i++)
        {
            AIMovePointConfig config = configs[i];
            points[i] = new AIMovePoint(config.Position, config.FloorNumber, config.Type);
        }

        _made.AddOrUpdate(map, points);
        return points;
    }

    private static bool Fit(AIMovePoint[] made, List<AIMovePointConfig> configs)
    {
        if (made.Length != configs.Count)
        {
            return false;
        }

        for (int i = 0; i < made.Length; i++)
        {
            AIMovePointConfig config = configs[i];
            if (made[i].Position != config.Position || made[i].FloorNumber != config.FloorNumber || made[i].Type != config.Type)
            {
                return false;
            }
        }

        return true;
    }
}
