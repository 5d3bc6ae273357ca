/*
 * Checks how MapConfigStorage turns map text into MapConfig objects and what it does with text it
 * cannot accept. InitConfigs takes the text itself, while InitConfigsFromFile takes a path and
 * answers whether the load worked; problems reach the log as error lines that begin with
 * maps.json, which the tests read through LogCapture. A load is all or nothing: a malformed text
 * leaves the maps of the previous load in place. The texts come from MapTexts, so the values
 * expected here must follow its SOUND constant.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using Orvane.Config.MapTool;
using Orvane.Gameplay.AI;
using Quenk;

namespace Orvane.Tests.Maps;

public class MapStorageTests
{
    [Fact]
    public void A_sound_file_reads_every_member_by_name()
    {
        var store = new MapConfigStorage();
        using LogCapture log = LogCapture.Begin();

        store.InitConfigs(MapTexts.SOUND);

        // A member that was refused would show up as an error line, so this comes before the
        // single values.
        Assert.Equal(0, log.Count(Log.Level.Error));
        Assert.Equal(3, store.ConfigVersion);
        // The file stores the number 1, which is read as the enum member TestMap.
        Assert.Equal(MapConfig.Identifier.TestMap, store.DefaultConfigId);
        MapConfig map = store.GetConfig(MapConfig.Identifier.TestMap)!;
        Assert.Equal("TestMap", map.SceneName);
        // The rectangle is given as x, y, width and height, not as two corners.
        Assert.Equal(new MapRectangle(-20, -5, 40, 25), map.WorldBoundary);
        // The file's keys are the strings "0" and "1"; here they are looked up as numbers.
        Assert.Equal(new Vector2(10, 1), map.TeamSpawn[1].Position);
        Assert.Equal(1, map.TeamSpawn[1].TeamId);
        Assert.Equal(1, map.Platforms![0].FloorNumber);
        Assert.Equal(new Vector2(6, 1.2f), map.Platforms[0].Size);
        // Vertices stay as written, around the platform's own centre: its Position of (0, 5) is
        // not added to them.
        Assert.Equal(new Vector2(-3, 0.6f), map.Platforms[0].Vertices[0]);
        Assert.Equal(AIMovePoint.PointType.DownPoint, map.AIMovePoints![1].Type);
        // The second goal is the telling one: its numbers all differ from 0, so a member left at
        // its default would be noticed.
        GoalConfig goal = map.Goals![1];
        Assert.Equal((1, 1f, 1f, 2f, -1f), (goal.TeamId, goal.MoveDistanceTop, goal.MoveDistanceBot, goal.MoveForce, goal.InitialMoveDirection));
        TeleportMarkConfig teleport = map.Teleports![0];
        Assert.Equal((false, true, new Vector2(6, 5.75f), (short)1), (teleport.IsEndPoint, teleport.IsInterval, teleport.EndPointPosition, teleport.EndPointFloorNumber));
        Assert.True(map.Teleports[1].IsEndPoint);
        // The sound text has no StunWalls member. A missing list of this kind is left null without
        // an error, so readers of the map must allow for null.
        Assert.Null(map.StunWalls);
        // Asking for a map the file does not hold gives null instead of an exception.
        Assert.Null(store.GetConfig(MapConfig.Identifier.VestanLikeMap));
    }

    [Fact]
    public void The_file_reads_the_same_with_its_line_breaks_removed_as_the_server_joins_them()
    {
        string path = Path.Combine(Path.GetTempPath(), "orvane-maps-" + Guid.NewGuid().ToString("N") + ".json");
        // The text is written with its line breaks, so this load covers the way from file to
        // parsed maps, which the tests that call InitConfigs directly pass by.
        File.WriteAllText(path, MapTexts.SOUND);
        var store = new MapConfigStorage();
        using LogCapture log = LogCapture.Begin();
        try
        {
            Assert.True(store.InitConfigsFromFile(path));
        }
        finally
        {
            // Deleted before the remaining assertions, so that a failed load leaves no file behind
            // either.
            File.Delete(path);
        }

        Assert.Equal(0, log.Count(Log.Level.Error));
        Assert.Equal(2, store.GetConfig(MapConfig.Identifier.TestMap)!.Goals!.Count);
    }

    [Fact]
    public void An_unreadable_path_is_an_error_line_and_a_false_answer()
    {
        var store = new MapConfigStorage();
        using LogCapture log = LogCapture.Begin().Expect("maps.json: cannot read");

        // The folder does not exist, so the read itself fails. The answer is false plus a log
        // line, and no exception reaches the caller.
        Assert.False(store.InitConfigsFromFile(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), "maps.json")));

        Assert.Contains(log.Lines, l => l.Level == Log.Level.Error && l.Message.StartsWith("maps.json: cannot read", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_text_empties_the_store()
    {
        var store = new MapConfigStorage();
        using LogCapture log = LogCapture.Begin();
        // A map is loaded first, because a count of 0 in a new store would show nothing.
        store.InitConfigs(MapTexts.SOUND);

        store.InitConfigs(string.Empty);

        Assert.Equal(0, store.Count);
    }

    /// <summary>
    /// Each row holds a broken text, the place its error line must start with and a word that line
    /// must contain. Changes to values go through MapTexts.With; the cut-off text, the comment and
    /// the renamed map need the string itself. The five-point wall steps 144 degrees per vertex,
    /// which makes a star: its corners all turn the same way, so it is caught by its crossing sides
    /// and not as concave. The 0.4 square gives a platform 0.8 high, against 1.2 in the sound file.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { "{ \"Data\": { \"TestMap\": { \"MapId\": 1, ", "Data.TestMap", "end" },
        { MapTexts.With(m => ((JObject)m["Goals"]![0]!).Remove("TeamId")), "Data.TestMap.Goals[0]", "TeamId" },
        { MapTexts.With(m => ((JObject)m["BallSpawn"]![0]!["Position"]!).Remove("y")), "Data.TestMap.BallSpawn[0].Position", "lacks member 'y'" },
        { MapTexts.With(m => m["Platforms"]![0]!["Position"] = "centre"), "Data.TestMap.Platforms[0].Position", "must be an object" },
        { MapTexts.With(m => m.Remove("SceneName")), "Data.TestMap", "SceneName" },
        { MapTexts.With(m => ((JObject)m["Platforms"]![0]!).Remove("FloorNumber")), "Data.TestMap.Platforms[0]", "FloorNumber" },
        { MapTexts.With(m => m["Ground"]![0]!["Vertices"] = null), "Data.TestMap.Ground[0]", "Vertices" },
        { MapTexts.With(m => m["Platfroms"] = m["Platforms"]), "Data.TestMap.Platfroms", "Platfroms" },
        {
            MapTexts.With(m => m["Ground"]![0]!["Vertices"] = new JArray(
                MapTexts.Point(-5, 0), MapTexts.Point(0, -1), MapTexts.Point(5, 0), MapTexts.Point(0, -4))),
            "Data.TestMap.Ground[0].Vertices[", "concave"
        },
        {
            MapTexts.With(m => m["Walls"]![0]!["Vertices"] = new JArray(Enumerable.Range(0, 9).Select(i =>
                MapTexts.Point(MathF.Cos(i * MathF.Tau / 9), 10 + MathF.Sin(i * MathF.Tau / 9))))),
            "Data.TestMap.Walls[0].Vertices", "9 vertices"
        },
        {
            MapTexts.With(m => m["Walls"]![0]!["Vertices"] = new JArray(Enumerable.Range(0, 5).Select(i =>
                MapTexts.Point(MathF.Cos(i * 2 * MathF.Tau / 5), 10 + MathF.Sin(i * 2 * MathF.Tau / 5))))),
            "Data.TestMap.Walls[0].Vertices", "cross each other"
        },
        { MapTexts.With(m => m["Walls"]![0]!["Vertices"] = new JArray(MapTexts.Point(0, 0), MapTexts.Point(1, 1))), "Data.TestMap.Walls[0].Vertices", "2 vertices" },
        {
            MapTexts.With(m => m["BallFilterObstacles"]![0]!["Vertices"] = new JArray(MapTexts.Point(0, 0), MapTexts.Point(1, 0), MapTexts.Point(2, 0))),
            "Data.TestMap.BallFilterObstacles[0].Vertices", "no area"
        },
        { MapTexts.With(m => m["Goals"]![1]!["TeamId"] = 0), "Data.TestMap.Goals[1].TeamId", "the same team as Goals[0]" },
        { MapTexts.With(m => m["Goals"]![1]!["TeamId"] = 2), "Data.TestMap.Goals[1].TeamId", "teams 0 and 1 only" },
        { MapTexts.With(m => ((JArray)m["BallFilterObstacles"]!).RemoveAt(1)), "Data.TestMap.Goals[1]", "no ball filter obstacle on its side" },
        { MapTexts.With(m => m["Goals"]![0]!["Position"] = MapTexts.Point(0, 2)), "Data.TestMap.Goals[0].Position", "x = 0" },
        { MapTexts.With(m => ((JObject)m["TeamSpawn"]!).Remove("1")), "Data.TestMap.TeamSpawn", "no spawn point for team 1" },
        { MapTexts.With(m => m["TeamSpawn"]!["0"]!["TeamId"] = 1), "Data.TestMap.TeamSpawn.0.TeamId", "stored under team 0" },
        { MapTexts.With(m => m["MapId"] = 0), "Data.TestMap.MapId", "stored under TestMap" },
        { MapTexts.With(m => m["BallSpawn"] = new JArray()), "Data.TestMap.BallSpawn", "no ball spawn point" },
        { MapTexts.With(m => m["Platforms"]![0]!["Vertices"] = MapTexts.Square(0.4f)), "Data.TestMap.Platforms[0].Vertices", "fall through" },
        { MapTexts.With(m => m["StunWalls"] = new JArray(new JObject { ["FloorNumber"] = 0, ["Position"] = MapTexts.Point(0, 130) })), "Data.TestMap.StunWalls[0].Position", "outside the map box" },
        { MapTexts.With(m => m["AIMovePoints"]![0]!["Type"] = 5), "Data.TestMap.AIMovePoints[0].Type", "JumpPoint" },
        { MapTexts.With(m => m["Teleports"]![0]!["EndPointFloorNumber"] = -1), "Data.TestMap.Teleports[0].EndPointFloorNumber", "floors count up from 0" },
        { MapTexts.SOUND.Replace("\"TeamSpawn\": {", "\"TeamSpawn\": { // one per team", StringComparison.Ordinal), "Data.TestMap.TeamSpawn", "comment" },
        { MapTexts.SOUND.Replace("\"TestMap\": {", "\"Arena\": {", StringComparison.Ordinal), "Data.Arena", "Arena" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_file_is_refused_whole_with_what_and_where_and_the_store_keeps_its_maps(string text, string where, string what)
    {
        var store = new MapConfigStorage();
        using LogCapture log = LogCapture.Begin().Expect("maps.json");
        // The sound maps go in first, so that the refused load has something it could damage.
        store.InitConfigs(MapTexts.SOUND);
        MapConfig before = store.GetConfig(MapConfig.Identifier.TestMap)!;

        store.InitConfigs(text);

        // Same compares the instance, so clearing the store and loading equal maps again would
        // fail here.
        Assert.Same(before, store.GetConfig(MapConfig.Identifier.TestMap));
        // The place is matched as a prefix and the word anywhere in the line. A row can therefore
        // leave the end open, as "Ground[0].Vertices[" does for the index of the vertex at fault.
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Error && l.Message.StartsWith("maps.json: " + where, StringComparison.Ordinal) && l.Message.Contains(what, StringComparison.Ordinal));
        // Besides the line that names the problem, a separate one must say that the file as a
        // whole was not loaded.
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Error && l.Message.StartsWith("maps.json not loaded", StringComparison.Ordinal));
    }
}
