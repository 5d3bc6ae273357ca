/*
 * Checks that worlds built one after another from the same map config hold the very same
 * navigation point objects, and that editing the config's marks gives the next world points that
 * match the edit. Build makes a world without ticking it, so the points are read as construction
 * leaves them. The test changes its map as it goes, so its steps depend on their order.
 */
using System.Numerics;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.MatchRunner;
using Orvane.Tests.Bots;
using Orvane.Tests.Match;
using Quenk;

namespace Orvane.Tests.World;

/// <summary>A map's bots' navigation points are made once for all its matches, and again only when its marks change.</summary>
[Collection(MatchCollection.NAME)]
public sealed class MapMovePointsTests
{
    [Fact]
    public void Matches_of_a_map_share_its_points_and_an_edited_mark_gives_the_next_match_new_points_of_the_edit()
    {
        using var arena = new BotArena();
        // The mirror image: a map of its own, whose marks no other test shares.
        MapConfig map = MirroredMap.Of(BotArena.Maps.GetConfig(MapConfig.Identifier.VestanLikeMap)!);
        List<AIMovePointConfig> marks = map.AIMovePoints!;
        Assert.True(marks.Count >= 2, "the map has too few marks to show anything");

        AIMovePoint[] first = Build(map).AIMovePoints.ToArray();
        AIMovePoint[] second = Build(map).AIMovePoints.ToArray();
        Assert.Equal(marks.Select(m => (m.Position, m.FloorNumber, m.Type)), first.Select(p => (p.Position, p.FloorNumber, p.Type)));
        // Compared by reference: equal values alone would also pass if each match made its own
        // points.
        Assert.Equal(first, second, ReferenceEqualityComparer.Instance);

        marks[1].Position += new Vector2(0.5f, 0f);
        AIMovePoint[] edited = Build(map).AIMovePoints.ToArray();
        Assert.Equal(marks.Select(m => (m.Position, m.FloorNumber, m.Type)), edited.Select(p => (p.Position, p.FloorNumber, p.Type)));
        // This also shows that the first match's point kept its old place: had the edit moved the
        // shared object, the two would differ by nothing instead of 0.5.
        Assert.Equal(first[1].Position + new Vector2(0.5f, 0f), edited[1].Position);

        marks.RemoveAt(0);
        // A removed mark changes the count as well as the values, and must be noticed like a moved
        // one.
        Assert.Equal(marks.Select(m => m.Position), Build(map).AIMovePoints.Select(p => p.Position));
    }

    private static GameWorld Build(MapConfig map) =>
        new(new HeadlessRoom(1, (int)map.MapId, 4, new UserIdCounter()), map, (GameWorldConfig)GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld)!, null,
            new ManualClock(MatchSimulation.START_TIMESTAMP), new Quenk.Random(1));
}
