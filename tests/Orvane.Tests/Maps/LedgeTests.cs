using System.Numerics;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Units;
using Orvane.Tests.Bots;
using Orvane.Tests.Match;
using Orvane.Tests.World;
using Quenk;

namespace Orvane.Tests.Maps;

/// <summary>
/// The ledges over the goals of the shipped maps, in a running round: a ball that comes to rest up there is out of
/// the bots' reach (they hang on the ball filter's face below), so the ledge must not hold it.
/// </summary>
[Collection(MatchCollection.NAME)]
public sealed class LedgeTests
{
    /// <summary>Longest a ball put down on a ledge may stay up there, ms.</summary>
    private const int ROLL_OFF_LIMIT_MS = 4000;

    [Theory]
    [InlineData(MapConfig.Identifier.VestanLikeMap, -1, 0.1f)]
    [InlineData(MapConfig.Identifier.VestanLikeMap, 1, 0.1f)]
    [InlineData(MapConfig.Identifier.VestanLikeMap, -1, 0.5f)]
    [InlineData(MapConfig.Identifier.TestMap, -1, 0.1f)]
    [InlineData(MapConfig.Identifier.TestMap, 1, 0.1f)]
    [InlineData(MapConfig.Identifier.TestMap, 1, 0.5f)]
    public void A_ball_put_down_on_a_ledge_over_a_goal_rolls_off_onto_the_field_in_front_of_it(MapConfig.Identifier id, int side, float fromWall)
    {
        using var arena = new BotArena(map: id);
        using (LogCapture.Begin())
        {
            arena.World.StartRound();
            arena.Tick(30);
        }

        MapConfig map = BotArena.Maps.GetConfig(id)!;
        GroundConfig ledge = map.Ground!.Single(g => g.FloorNumber == 1 && MathF.Sign(g.Vertices[0].X) == side);
        float wall = ledge.Vertices.Max(v => v.X * side) * side;
        float edge = ledge.Vertices.Min(v => v.X * side) * side;
        float bottom = ledge.Vertices.Min(v => v.Y);
        float top = ledge.Vertices.Max(v => v.Y);

        // At rest, a little above the ledge's highest point, a share of its width from the wall.
        Ball ball = arena.World.Ball!;
        float x = wall + ((edge - wall) * fromWall);
        ball.DoTeleport(new Vector2(x, top + ball.GetScaledHeight() + 0.05f), true);
        ball.ResetProtect();

        int waited = 0;
        while (waited < ROLL_OFF_LIMIT_MS && ball.Position.Y > bottom)
        {
            arena.Tick();
            waited += TestWorld.TICK_MS;
        }

        Assert.True(ball.Position.Y < bottom, "the ball still lies at " + ball.Position + " after " + waited + " ms");

        // It leaves over the ledge's inner end, on the field's side of the goal's ball filter, and still in play.
        Assert.True(ball.Position.X * side < edge * side, "the ball came down at x " + ball.Position.X + ", behind the ledge's end at " + edge);
        Assert.Equal(GameWorld.State.Playing, arena.World.CurrentState);
    }
}
