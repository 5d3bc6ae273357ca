namespace Orvane.Config.MapTool;

public static partial class MapChecker
{
    /// <summary>
    /// Every ball spawn must stand on a floor that bots can get to by their rules: they stand on floor 0, jump up from
    /// it onto a floor-1 board, and are carried by a teleport from a floor they reach to its end point's floor.
    /// A ball on any other floor would wait there untouched until it is reset.
    /// </summary>
    private static void CheckBallSpawnsReachable(MapConfig map, string where, List<MapProblem> problems)
    {
        if (map.BallSpawn == null)
        {
            return;
        }

        HashSet<short> reachable = ReachableFloors(map);
        for (int i = 0; i < map.BallSpawn.Count; i++)
        {
            BallSpawnPointConfig? spawn = map.BallSpawn[i];
            if (spawn != null && !reachable.Contains(spawn.FloorNumber))
            {
                problems.Add(new MapProblem(
                    where + ".BallSpawn[" + i + "].FloorNumber",
                    "is " + spawn.FloorNumber + ", a floor no bot gets to (they reach floors " + string.Join(", ", reachable.Order()) + ")"));
            }
        }
    }

    /// <summary>The floors bots reach: 0, 1 when a floor-1 board stands over the ground, and teleport ends from those.</summary>
    public static HashSet<short> ReachableFloors(MapConfig map)
    {
        var reachable = new HashSet<short> { 0 };
        if (map.Platforms?.Exists(p => p != null && p.FloorNumber == 1) == true)
        {
            reachable.Add(1);
        }

        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (TeleportMarkConfig? teleport in map.Teleports ?? new List<TeleportMarkConfig>())
            {
                if (teleport != null && !teleport.IsEndPoint && reachable.Contains(teleport.FloorNumber) && reachable.Add(teleport.EndPointFloorNumber))
                {
                    grew = true;
                }
            }
        }

        return reachable;
    }
}
