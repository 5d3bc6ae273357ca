/*
 * Validates map files and single maps, gathering what it finds in one problem list that is handed
 * down through the checks, so a run goes on past the first finding. CheckText reads the text as
 * written and, if it has line breaks, again without them, and stops early when either reading
 * gives null. CheckCollection then walks the stored maps, and the private Check runs the checks
 * for one map. MapConfigStorage.InitConfigs refuses the whole text when the list is not empty, so
 * adding a problem here is enough to block a load.
 */
using System.Numerics;
using Newtonsoft.Json;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Quenk.ConfigStorage;

namespace Orvane.Config.MapTool;

/// <summary>
/// Checks a map file before anything of it is used: that it reads as the server reads it (lines joined without a
/// separator), and that every map can be built into a match world: team spawns 0 and 1, goals of distinct teams each
/// with a ball filter obstacle on its side of x = 0, convex polygons of 3 to 8 vertices, everything inside the map box.
/// </summary>
public static partial class MapChecker
{
    /// <summary>Most vertices a polygon body can have.</summary>
    public const int MAX_POLYGON_VERTICES = 8;

    /// <summary>
    /// Lowest top of a platform over its position: the one-way rule lands bodies 0.485 over the platform's centre,
    /// and a resting body must clear that line with some room for the solver's overlap.
    /// </summary>
    public const float MIN_PLATFORM_TOP = 0.5f;

    /// <summary>Shortest polygon edge, world units; shorter ones make the physics engine drop or warp the shape.</summary>
    public const float MIN_EDGE_LENGTH = 0.01f;

    /// <summary>Reads and checks a whole map file; the problems found, none when the file is sound.</summary>
    public static IReadOnlyList<MapProblem> CheckText(string text) => CheckText(text, new MapConfigStorage().SerializerSettings, out _);

    /// <summary>Reads and checks a whole map file with the given settings; <paramref name="maps"/> is null when it does not read.</summary>
    public static IReadOnlyList<MapProblem> CheckText(string text, JsonSerializerSettings settings, out CollectionModel<MapConfig.Identifier, MapConfig>? maps)
    {
        var problems = new List<MapProblem>();
        maps = Read(text, settings, problems, joined: false);
        // Without a collection the later steps have nothing to walk, so the check ends with what
        // the first reading reported.
        if (maps == null)
        {
            return problems;
        }

        CheckTokens(text, problems);
        // MapConfigStorage.InitConfigsFromFile joins the file's lines with nothing between them,
        // so the text must also read in that form. A "//" comment, for instance, is harmless on
        // its own line but swallows the rest of the file once joined. Equal lengths mean there was
        // no line break to remove, and the second reading is skipped.
        string joined = text.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);
        if (joined.Length != text.Length && Read(joined, settings, problems, joined: true) == null)
        {
            // The first reading succeeded, but the caller must not receive maps from a text that
            // fails in its joined form.
            maps = null;
            return problems;
        }

        CheckCollection(maps, problems);
        return problems;
    }

    /// <summary>Checks the maps of a read collection.</summary>
    public static void CheckCollection(CollectionModel<MapConfig.Identifier, MapConfig> maps, List<MapProblem> problems)
    {
        if (maps.Data == null || maps.Data.Count == 0)
        {
            problems.Add(new MapProblem("Data", "holds no map"));
            return;
        }

        foreach (KeyValuePair<MapConfig.Identifier, MapConfig> entry in maps.Data)
        {
            // The enum key prints as its name, which gives places such as "Data.TestMap".
            string where = "Data." + entry.Key;
            if (entry.Value == null)
            {
                problems.Add(new MapProblem(where, "is null"));
                continue;
            }

            // The id is written twice in the file, as the key and inside the map, and the two must
            // agree. A mismatch does not stop the other checks of this map.
            if (entry.Value.MapId != entry.Key)
            {
                problems.Add(new MapProblem(where + ".MapId", "is " + entry.Value.MapId + " but the map is stored under " + entry.Key));
            }

            Check(entry.Value, where, problems);
        }
    }

    /// <summary>The problems of one map; <paramref name="where"/> prefixes every place named.</summary>
    public static IReadOnlyList<MapProblem> Check(MapConfig map, string where = "map")
    {
        // This overload takes a map that is already in memory, so the checks on the file's text do
        // not apply to it.
        var problems = new List<MapProblem>();
        Check(map, where, problems);
        return problems;
    }

    private static void Check(MapConfig map, string where, List<MapProblem> problems)
    {
        // An enum variable can hold a number that has no name, so the value is tested here and
        // printed as a number.
        if (!Enum.IsDefined(map.MapId))
        {
            problems.Add(new MapProblem(where + ".MapId", "is " + (short)map.MapId + ", which names no map"));
        }

        if (string.IsNullOrWhiteSpace(map.SceneName))
        {
            problems.Add(new MapProblem(where + ".SceneName", "is empty: clients would not know which scene to show"));
        }

        // Written as a negated "greater than" so that NaN is reported too: a comparison with NaN
        // is false, and "Width <= 0" would let it through.
        if (!(map.WorldBoundary.Width > 0f && map.WorldBoundary.Height > 0f))
        {
            problems.Add(new MapProblem(where + ".WorldBoundary", "needs a positive width and height"));
        }

        CheckTeamSpawns(map, where, problems);
        CheckEntries(map, where, problems);
        CheckGoals(map, where, problems);
        CheckBallSpawnsReachable(map, where, problems);
    }

    private static void CheckTeamSpawns(MapConfig map, string where, List<MapProblem> problems)
    {
        // A null dictionary yields two problems here, one per team, and the method then returns
        // before the loop over its entries.
        for (byte team = 0; team <= 1; team++)
        {
            if (map.TeamSpawn == null || !map.TeamSpawn.ContainsKey(team))
            {
                problems.Add(new MapProblem(where + ".TeamSpawn", "has no spawn point for team " + team));
            }
        }

        if (map.TeamSpawn == null)
        {
            return;
        }

        foreach (KeyValuePair<byte, TeamSpawnPointConfig> spawn in map.TeamSpawn)
        {
            string at = where + ".TeamSpawn." + spawn.Key;
            if (spawn.Value == null)
            {
                problems.Add(new MapProblem(at, "is null"));
                continue;
            }

            // Reported without skipping the entry, so the floor, position and TeamId of a point
            // for team 5, say, are still checked.
            if (spawn.Key > 1)
            {
                problems.Add(new MapProblem(at, "names team " + spawn.Key + "; a match has teams 0 and 1 only"));
            }

            if (spawn.Value.TeamId != spawn.Key)
            {
                problems.Add(new MapProblem(at + ".TeamId", "is " + spawn.Value.TeamId + " but the point is stored under team " + spawn.Key));
            }

            CheckFloor(spawn.Value.FloorNumber, at, problems);
            CheckInBox(spawn.Value.Position, at + ".Position", problems);
        }
    }

    private static void CheckGoals(MapConfig map, string where, List<MapProblem> problems)
    {
        // The goal list may be absent from a map, so null is no problem here.
        if (map.Goals == null)
        {
            return;
        }

        // Maps a team id to the index of the first goal that claimed it. If Goals[0] and Goals[2]
        // both have team 1, the second is reported as "the same team as Goals[0]" and the first
        // stays recorded.
        var owners = new Dictionary<int, int>();
        for (int i = 0; i < map.Goals.Count; i++)
        {
            GoalConfig goal = map.Goals[i];
            string at = where + ".Goals[" + i + "]";
            // CheckEntries runs before this method and has already reported null goals through
            // ForEach, so a second report would be a duplicate.
            if (goal == null)
            {
                continue;
            }

            if (goal.TeamId is not (0 or 1))
            {
                problems.Add(new MapProblem(at + ".TeamId", "is " + goal.TeamId + "; a match has teams 0 and 1 only"));
            }
            else if (owners.TryGetValue(goal.TeamId, out int first))
            {
                problems.Add(new MapProblem(at + ".TeamId", "is " + goal.TeamId + ", the same team as Goals[" + first + "]"));
            }
            else
            {
                owners.Add(goal.TeamId, i);
            }

            // Zero needs its own case because FindObstacleOnSide compares strictly and would
            // return -1 for it, giving a message that names the wrong cause.
            if (goal.Position.X == 0f)
            {
                problems.Add(new MapProblem(at + ".Position", "stands at x = 0, where no ball filter obstacle can be on its side"));
            }
            else if (FindObstacleOnSide(map, goal.Position.X) < 0)
            {
                string side = goal.Position.X < 0f ? "left (x < 0)" : "right (x > 0)";
                problems.Add(new MapProblem(at, "has no ball filter obstacle on its side, the " + side));
            }
        }
    }

    /// <summary>The index of the first ball filter obstacle on the same side of x = 0 as <paramref name="x"/>, or -1.</summary>
    public static int FindObstacleOnSide(MapConfig map, float x)
    {
        if (map.BallFilterObstacles == null)
        {
            return -1;
        }

        for (int i = 0; i < map.BallFilterObstacles.Count; i++)
        {
            BallFilterObstacleConfig? obstacle = map.BallFilterObstacles[i];
            // Both comparisons are strict, so an obstacle at x = 0 belongs to neither side. With x
            // = -12, an obstacle at -3 matches and one at 3 does not; distance plays no part, and
            // the list order decides between several matches.
            if (obstacle != null && ((x < 0f && obstacle.Position.X < 0f) || (x > 0f && obstacle.Position.X > 0f)))
            {
                return i;
            }
        }

        return -1;
    }

    private static void CheckEntries(MapConfig map, string where, List<MapProblem> problems)
    {
        // This list may be absent as far as reading goes, but a map without a ball spawn is
        // refused. ForEach accepts null, so the call below needs no guard.
        if (map.BallSpawn == null || map.BallSpawn.Count == 0)
        {
            problems.Add(new MapProblem(where + ".BallSpawn", "has no ball spawn point: the ball could never be placed"));
        }

        ForEach(map.BallSpawn, where + ".BallSpawn", problems, (e, at) => CheckInBox(e.Position, at + ".Position", problems));
        ForEach(map.Platforms, where + ".Platforms", problems, (e, at) =>
        {
            CheckPolygon(e.Vertices, e.Position, at, problems);
            CheckPlatformTop(e, at, problems);
            if (!(e.Size.X > 0f && e.Size.Y > 0f))
            {
                problems.Add(new MapProblem(at + ".Size", "needs a positive width and height"));
            }
        });
        // Ground and walls pass a zero offset because their vertices are not relative to a
        // position, unlike those of platforms, obstacles and goals.
        ForEach(map.Ground, where + ".Ground", problems, (e, at) => CheckPolygon(e.Vertices, Vector2.Zero, at, problems));
        ForEach(map.Walls, where + ".Walls", problems, (e, at) => CheckPolygon(e.Vertices, Vector2.Zero, at, problems));
        ForEach(map.BallFilterObstacles, where + ".BallFilterObstacles", problems, (e, at) => CheckPolygon(e.Vertices, e.Position, at, problems));
        ForEach(map.Goals, where + ".Goals", problems, (e, at) => CheckPolygon(e.Vertices, e.Position, at, problems));
        ForEach(map.StunWalls, where + ".StunWalls", problems, (e, at) => CheckInBox(e.Position, at + ".Position", problems));
        ForEach(map.AIMovePoints, where + ".AIMovePoints", problems, (e, at) =>
        {
            CheckInBox(e.Position, at + ".Position", problems);
            if (!Enum.IsDefined(e.Type))
            {
                problems.Add(new MapProblem(at + ".Type", "is " + (int)e.Type + "; a point is a JumpPoint (0) or a DownPoint (1)"));
            }
        });
        ForEach(map.Teleports, where + ".Teleports", problems, (e, at) =>
        {
            CheckInBox(e.Position, at + ".Position", problems);
            // The destination fields are checked just for teleports that lead somewhere; on an end
            // point their values are ignored.
            if (!e.IsEndPoint)
            {
                CheckFloor(e.EndPointFloorNumber, at + ".EndPointFloorNumber", problems);
                CheckInBox(e.EndPointPosition, at + ".EndPointPosition", problems);
                // The squared distance spares a square root, and the limit of 1 stays the same
                // when squared. From (0, 0) to (0.6, 0.7) gives 0.36 + 0.49 = 0.85, which is
                // reported; a distance of exactly 1 passes.
                if (Vector2.DistanceSquared(e.Position, e.EndPointPosition) < 1f)
                {
                    problems.Add(new MapProblem(at + ".EndPointPosition", "lies within 1 unit of the entry point"));
                }
            }
        });
    }

    // One-way platforms let a body land once its lower circle's centre (the ball's centre less its radius) is
    // 0.485 over the platform's centre; a board whose top is lower than that drops what rests on it.
    private static void CheckPlatformTop(PlatformConfig platform, string where, List<MapProblem> problems)
    {
        // Max throws on an empty array, so a platform without vertices has to leave before it.
        if (platform.Vertices == null || platform.Vertices.Length == 0)
        {
            return;
        }

        // Vertices are relative to the platform's position, so the highest Y is already the height
        // over its centre and Position is not added. A top of 0.45 is reported, 0.5 passes.
        float top = platform.Vertices.Max(v => v.Y);
        if (top < MIN_PLATFORM_TOP)
        {
            problems.Add(new MapProblem(where + ".Vertices", "top is " + top.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)
                + " over the platform's position; below " + MIN_PLATFORM_TOP.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " the ball and characters resting on it fall through"));
        }
    }

    /// <summary>
    /// Runs the steps common to the object lists: an absent list is accepted, a null entry is
    /// reported and skipped, and the floor is checked before the type's own check. The callback may
    /// therefore rely on a non-null entry, and receives its place, such as "map.Walls[2]", to
    /// prefix its own problems.
    /// </summary>
    private static void ForEach<T>(List<T>? entries, string where, List<MapProblem> problems, Action<T, string> check)
        where T : BaseObjectConfig
    {
        if (entries == null)
        {
            return;
        }

        for (int i = 0; i < entries.Count; i++)
        {
            string at = where + "[" + i + "]";
            T entry = entries[i];
            if (entry == null)
            {
                problems.Add(new MapProblem(at, "is null"));
                continue;
            }

            CheckFloor(entry.FloorNumber, at, problems);
            check(entry, at);
        }
    }

    private static void CheckFloor(short floor, string where, List<MapProblem> problems)
    {
        // Zero is the lowest valid floor, and no upper limit is tested.
        if (floor < 0)
        {
            problems.Add(new MapProblem(where, "has floor " + floor + "; floors count up from 0"));
        }
    }

    private static void CheckInBox(Vector2 point, string where, List<MapProblem> problems)
    {
        // The box comes from the gameplay constants and not from the map's own WorldBoundary. Its
        // edges count as inside, and the negated form also reports a point with a NaN coordinate.
        Vector2 min = GameplayConfig.Map.MinPosition;
        Vector2 max = GameplayConfig.Map.MaxPosition;
        if (!(point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y))
        {
            problems.Add(new MapProblem(where, Describe(point) + " lies outside the map box " + Describe(min) + " .. " + Describe(max)));
        }
    }

    /// <summary>
    /// Rounds to at most three decimals, so 1.23456 prints as 1.235. The invariant culture keeps
    /// the decimal point from becoming a comma, which would blur with the one between the
    /// coordinates.
    /// </summary>
    private static string Describe(Vector2 v) =>
        "(" + v.X.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + ", " +
        v.Y.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + ")";
}
