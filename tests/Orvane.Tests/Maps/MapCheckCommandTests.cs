/*
 * Runs MapCheckCommand.Run on a map file in the temp folder and checks its exit code together with
 * the report it writes to the given writer. The tests put MapTexts.SOUND or a changed copy of it
 * at _path first, except the one about a missing file. xUnit builds a new instance for each test,
 * so each has its own path and Dispose clears it away.
 */
using Newtonsoft.Json.Linq;
using Orvane.Config.MapTool;

namespace Orvane.Tests.Maps;

public sealed class MapCheckCommandTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "orvane-mapcheck-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// File.Delete does not throw when the file is absent, as it is after the missing-file test.
    /// </summary>
    public void Dispose() => File.Delete(_path);

    [Fact]
    public void A_sound_file_is_reported_with_its_maps()
    {
        File.WriteAllText(_path, MapTexts.SOUND);
        var output = new StringWriter();

        Assert.Equal(MapCheckCommand.SOUND, MapCheckCommand.Run(new[] { _path }, output));
        Assert.Contains("sound; maps TestMap", output.ToString());
    }

    [Fact]
    public void Every_problem_is_printed_with_its_place_and_the_count_closes_the_report()
    {
        File.WriteAllText(_path, MapTexts.With(m =>
        {
            // Both goals now belong to team 0, which also loses its spawn point below: two
            // problems, matching the closing count.
            m["Goals"]![1]!["TeamId"] = 0;
            ((JObject)m["TeamSpawn"]!).Remove("0");
        }));
        var output = new StringWriter();

        Assert.Equal(MapCheckCommand.HAS_PROBLEMS, MapCheckCommand.Run(new[] { _path }, output));

        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l == _path + ": Data.TestMap.TeamSpawn: has no spawn point for team 0");
        Assert.Contains(lines, l => l.StartsWith(_path + ": Data.TestMap.Goals[1].TeamId: is 0, the same team", StringComparison.Ordinal));
        Assert.Equal(_path + ": 2 problems", lines[^1]);
    }

    /// <summary>
    /// A null problem means the file must pass. A teleportEndFloor of 0 leaves the sound file's
    /// teleport as it is, ending on floor 1; with 2 it makes floor 2 reachable, so a ball spawn
    /// there passes while one on floor 3 still fails and the message lists floors 0, 1, 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, null)]
    [InlineData(1, 0, null)]
    [InlineData(2, 0, "Data.TestMap.BallSpawn[0].FloorNumber: is 2, a floor no bot gets to (they reach floors 0, 1)")]
    [InlineData(2, 2, null)]
    [InlineData(3, 2, "Data.TestMap.BallSpawn[0].FloorNumber: is 3, a floor no bot gets to (they reach floors 0, 1, 2)")]
    public void A_ball_spawn_on_a_floor_bots_cannot_get_to_is_a_problem(int spawnFloor, int teleportEndFloor, string? problem)
    {
        // Bots reach floor 0, the floor-1 board above it, and where a teleport from a floor they reach leads.
        File.WriteAllText(_path, MapTexts.With(m =>
        {
            m["BallSpawn"]![0]!["FloorNumber"] = spawnFloor;
            if (teleportEndFloor > 0)
            {
                m["Teleports"]![0]!["EndPointFloorNumber"] = teleportEndFloor;
            }
        }));
        var output = new StringWriter();

        int code = MapCheckCommand.Run(new[] { _path }, output);

        if (problem == null)
        {
            Assert.Equal(MapCheckCommand.SOUND, code);
        }
        else
        {
            Assert.Equal(MapCheckCommand.HAS_PROBLEMS, code);
            // Splitting first compares whole lines, so the message must match to its last
            // character.
            Assert.Contains(_path + ": " + problem, output.ToString().Split(Environment.NewLine));
        }
    }

    [Fact]
    public void A_missing_file_is_its_own_exit_code()
    {
        var output = new StringWriter();

        Assert.Equal(MapCheckCommand.UNREADABLE, MapCheckCommand.Run(new[] { _path }, output));
        Assert.Contains("cannot read", output.ToString());
    }
}
