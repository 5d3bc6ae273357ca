/*
 * Holds the map file that ships with the server to what a match needs, beyond being readable. The
 * first test loads it by the default path and runs MapChecker over the raw text; the others fetch
 * one map through LoadShipped and check its contents, the symmetry of its ball spawns and the
 * placing of its teleports. A map added to the file needs its identifier in the expected keys and
 * in the InlineData rows.
 */
using System.Numerics;
using Orvane.Config.MapTool;
using Orvane.Gameplay.AI;
using Quenk;

namespace Orvane.Tests.Maps;

public class ShippedMapsTests
{
    private static readonly string _file = MapConfigStorage.DefaultFilePath;

    [Fact]
    public void The_shipped_map_file_reads_as_the_server_reads_it_and_has_no_problem()
    {
        var store = new MapConfigStorage();
        using LogCapture log = LogCapture.Begin();

        // Called without a path, so the store's own default is tested along with the file.
        Assert.True(store.InitConfigsFromFile());

        Assert.DoesNotContain(log.Lines, l => l.Level == Log.Level.Error);
        // The comparison covers order as well as content.
        Assert.Equal(new[] { MapConfig.Identifier.VestanLikeMap, MapConfig.Identifier.TestMap }, store.Keys);
        // CheckText returns the problems it finds as a list, so a failure here shows them.
        Assert.Empty(MapChecker.CheckText(File.ReadAllText(_file)));
    }

    [Theory]
    [InlineData(MapConfig.Identifier.VestanLikeMap)]
    [InlineData(MapConfig.Identifier.TestMap)]
    public void Each_shipped_map_has_every_kind_of_object_a_match_uses(MapConfig.Identifier id)
    {
        MapConfig map = LoadShipped(id);

        Assert.Equal(id.ToString(), map.SceneName);
        // Sorted first, so the order in the file does not matter, but a missing or additional team
        // does.
        Assert.Equal(new byte[] { 0, 1 }, map.TeamSpawn.Keys.Order());
        Assert.Equal(new[] { 0, 1 }, map.Goals!.Select(g => g.TeamId).Order());
        foreach (GoalConfig goal in map.Goals!)
        {
            // Team 0 spawns on the left and defends the left goal.
            Assert.Equal(MathF.Sign(map.TeamSpawn[(byte)goal.TeamId].Position.X), MathF.Sign(goal.Position.X));
            // The answer is an index, so 0 is a valid find and a negative number means no ball
            // filter on that side.
            Assert.True(MapChecker.FindObstacleOnSide(map, goal.Position.X) >= 0);
            // A negative MoveForce is taken as standing still; 0 would fail.
            Assert.True(goal.MoveForce < 0, "goals stand still");
        }

        Assert.NotEmpty(map.Ground!);
        Assert.NotEmpty(map.Walls!);
        Assert.True(map.Platforms!.Select(p => p.FloorNumber).Distinct().Count() >= 2, "platforms on more than one floor");
        // Both kinds of entry are wanted, with and without IsInterval; end points do not count.
        Assert.Contains(map.Teleports!, t => !t.IsEndPoint && !t.IsInterval);
        Assert.Contains(map.Teleports!, t => !t.IsEndPoint && t.IsInterval);
        Assert.NotEmpty(map.StunWalls!);
        Assert.NotEmpty(map.BallSpawn!);
        Assert.Contains(map.AIMovePoints!, p => p.Type == AIMovePoint.PointType.JumpPoint);
        Assert.Contains(map.AIMovePoints!, p => p.Type == AIMovePoint.PointType.DownPoint);
    }

    [Theory]
    [InlineData(MapConfig.Identifier.VestanLikeMap)]
    [InlineData(MapConfig.Identifier.TestMap)]
    public void Each_shipped_map_puts_the_ball_down_at_more_than_one_spot_each_with_its_mirror_image(MapConfig.Identifier id)
    {
        // After a goal every character is back at its spawn at rest with its abilities reloading alike: from a single
        // spot each kick-off replayed the one before, and a kick-off that gave one team a goal gave it every one.
        Vector2[] spots = LoadShipped(id).BallSpawn!.Select(s => s.Position).ToArray();

        // Distinct keeps one spot listed twice from passing as two.
        Assert.True(spots.Distinct().Count() >= 2, "one ball spawn spot");
        // Mirrored across x = 0 with exact equality: a spot at (4, 6) needs one at (-4, 6), and a
        // spot at x = 0 is its own image.
        Assert.All(spots, s => Assert.Contains(new Vector2(-s.X, s.Y), spots));
    }

    [Theory]
    [InlineData(MapConfig.Identifier.VestanLikeMap)]
    [InlineData(MapConfig.Identifier.TestMap)]
    public void No_teleport_of_a_shipped_map_ends_where_another_begins(MapConfig.Identifier id)
    {
        TeleportMarkConfig[] entries = LoadShipped(id).Teleports!.Where(t => !t.IsEndPoint).ToArray();

        // A traveller lands below its end point: an entry pad under it would send it straight back.
        foreach (TeleportMarkConfig from in entries)
        {
            // The inner loop meets the same entry again, so a teleport may not end over its own
            // pad either.
            foreach (TeleportMarkConfig to in entries)
            {
                // For an end point at y 5.75 this takes in pads above 2.75 and below 5.75; one at
                // exactly 5.75 does not count. It must also lie less than 1.5 to the side to fail
                // the test.
                bool below = to.Position.Y < from.EndPointPosition.Y && from.EndPointPosition.Y - to.Position.Y < 3f;
                Assert.False(below && MathF.Abs(to.Position.X - from.EndPointPosition.X) < 1.5f, "teleport ends over an entry pad");
            }
        }
    }

    /// <summary>
    /// Builds a new store per call, so tests share no state, and a file that does not load fails
    /// here before any map is looked at.
    /// </summary>
    private static MapConfig LoadShipped(MapConfig.Identifier id)
    {
        var store = new MapConfigStorage();
        using LogCapture log = LogCapture.Begin();
        Assert.True(store.InitConfigsFromFile(_file));
        return store.GetConfig(id)!;
    }
}
