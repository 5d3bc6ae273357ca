using System.Numerics;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Quenk;

namespace Orvane.Tests.World;

/// <summary>Bodies are placed short of the level's solids, and a body found outside the arena is brought back.</summary>
public class ArenaBoundsTests
{
    // The bare arena: a wall from x -21 to -20, the ground's top at y 0; the case adds a ceiling under y 18 from y 17.
    [Theory]
    [InlineData(-18f, 2f, -19.8f, 2f, 0.5f, -19.48f, 2f)]
    [InlineData(-18f, 2f, -17f, 2f, 0.5f, -17f, 2f)]
    [InlineData(0f, 15.5f, 0f, 17.5f, 0.5f, 0f, 16.48f)]
    [InlineData(3f, 1f, 3f, -0.5f, 0.45f, 3f, 0.47f)]
    [InlineData(-19.7f, 2f, -20.5f, 2f, 0.5f, -19.7f, 2f)]
    public void A_spot_past_a_wall_the_ceiling_or_the_ground_is_moved_back_before_it(float fromX, float fromY, float toX, float toY, float radius, float atX, float atY)
    {
        MapConfig map = TestMaps.Bare();
        map.Walls!.Add(new WallConfig(0) { Vertices = new[] { new Vector2(-20f, 18f), new Vector2(-20f, 17f), new Vector2(20f, 17f), new Vector2(20f, 18f) } });
        var t = new TestWorld(map);

        Vector2 spot = t.World.ClearSpot(new Vector2(fromX, fromY), new Vector2(toX, toY), radius, GameWorld.PLACEMENT_BLOCKERS);

        Assert.Equal(atX, spot.X, 0.01f);
        Assert.Equal(atY, spot.Y, 0.01f);
    }

    // The bare arena's ball filter on the right stands from x 16.25 to 16.75: it holds characters, the ball passes it.
    [Theory]
    [InlineData(GameWorld.CHARACTER_PLACEMENT_BLOCKERS, 15.73f)]
    [InlineData(GameWorld.PLACEMENT_BLOCKERS, 17.5f)]
    public void A_character_is_placed_before_a_ball_filter_and_the_ball_past_it(uint blockers, float atX)
    {
        var t = new TestWorld(TestMaps.Bare());

        Vector2 spot = t.World.ClearSpot(new Vector2(15f, 1f), new Vector2(17.5f, 1f), 0.5f, blockers);

        Assert.Equal(atX, spot.X, 0.01f);
        Assert.Equal(1f, spot.Y);
    }

    [Fact]
    public void A_character_and_the_ball_outside_the_arena_go_back_to_their_spawn_points_with_a_warning()
    {
        var t = new TestWorld(TestMaps.Bare());
        ProbeCharacter character = t.AddCharacter(new Vector2(5f, 0.8f), 1);
        t.World.TeamManager.AddCharacterToTeam(character, 1);
        t.World.BallRespawnPos = new Vector2(3f, 3f);
        t.World.CreateBall();
        t.Tick();

        using LogCapture log = LogCapture.Begin();
        log.Expect(GameWorld.LEFT_THE_ARENA);
        character.Position = new Vector2(5f, 38f);
        character.LinearVelocity = new Vector2(3f, 9f);
        t.World.Ball!.Position = new Vector2(-25f, 3f);
        t.Tick();

        // Team 1 spawns at (10, 1); the arena's one ball spawn point is (0, 6).
        Assert.Equal(10f, character.Position.X, 0.05f);
        Assert.Equal(1f, character.Position.Y, 0.05f);
        Assert.Equal(Vector2.Zero, character.LinearVelocity);
        Assert.Equal(0f, t.World.Ball!.Position.X, 0.05f);
        Assert.Equal(6f, t.World.Ball.Position.Y, 0.05f);
        Assert.Equal(2, log.Lines.Count(l => l.Level == Log.Level.Warning && l.Message.Contains(GameWorld.LEFT_THE_ARENA, StringComparison.Ordinal)));

        t.Tick(5);
        Assert.Equal(2, log.Count(Log.Level.Warning));
    }
}
