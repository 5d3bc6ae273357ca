using Newtonsoft.Json.Linq;
using Orvane.Config.MapTool;

namespace Orvane.Tests.Maps;

public sealed class MapCheckCommandTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "orvane-mapcheck-" + Guid.NewGuid().ToString("N") + ".json");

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

    [Fact]
    public void A_missing_file_is_its_own_exit_code()
    {
        var output = new StringWriter();

        Assert.Equal(MapCheckCommand.UNREADABLE, MapCheckCommand.Run(new[] { _path }, output));
        Assert.Contains("cannot read", output.ToString());
    }
}
