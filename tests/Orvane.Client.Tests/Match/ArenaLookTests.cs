/*
 * Compares the drawing of a sloped ledge over a goal with the ledge polygon in the map's own
 * config. The test picks the map through the static MatchScene.NextMap, starts a match with the
 * player above the ledge, then projects the polygon's corners through the match camera. Draw items
 * in that screen area are sorted into earth and grass by colour and measured against the projected
 * corners.
 */
using System.Numerics;
using Orvane.Client.Gameplay;
using Orvane.Config.MapTool;
using Quenk.Engine;
using static Orvane.Client.Tests.Match.ThreeOnThree;

namespace Orvane.Client.Tests.Match;

/// <summary>The arena drawn from the shipped map file, read from what the headless side drew.</summary>
public sealed class ArenaLookTests
{
    /// <summary>
    /// Alpha is left out, so a translucent item of the same colour still counts.
    /// </summary>
    private static bool SameColour(Color32 a, Color32 b) => a.R == b.R && a.G == b.G && a.B == b.B;

    [Theory]
    [InlineData(MapConfig.Identifier.TestMap, -1)]
    [InlineData(MapConfig.Identifier.TestMap, 1)]
    [InlineData(MapConfig.Identifier.VestanLikeMap, -1)]
    public void A_ledge_over_a_goal_is_drawn_with_its_slope_and_the_grass_follows_the_slope(MapConfig.Identifier id, int side)
    {
        MatchScene.NextMap = id;
        try
        {
            MapConfig map = MapView.Load(id)!;
            GroundConfig ledge = map.Ground!.Single(g => g.FloorNumber == 1 && MathF.Sign(g.Vertices[0].X) == side);
            // Multiplying X by side makes the outward direction the larger one on both sides: with
            // side -1, an X of -20 ranks as 20. Equal X values are settled by the higher Y, which
            // gives the top corner.
            Vector2 wallTop = ledge.Vertices.OrderByDescending(v => v.X * side).ThenByDescending(v => v.Y).First();
            Vector2 innerTop = ledge.Vertices.OrderBy(v => v.X * side).ThenByDescending(v => v.Y).First();
            Assert.True(wallTop.Y > innerTop.Y, "the ledge slopes down toward the field");

            using MatchRig rig = Start(me: new Vector2((wallTop.X + innerTop.X) / 2f, wallTop.Y + 1.5f));
            rig.Engine.RunSeconds(3.5);
            MatchCamera camera = rig.Parts.Camera;
            Vector2 wall = camera.WorldToScreen(wallTop);
            Vector2 inner = camera.WorldToScreen(innerTop);
            Vector2 bottom = camera.WorldToScreen(new Vector2(wallTop.X, ledge.Vertices.Min(v => v.Y)));
            // Screen Y grows downward, so the wall's top is the smaller Y and the lowest vertex
            // the larger.
            var near = rig.Engine.Backend.Drawn
                .Where(d => d.Owner == null || d.Owner is WorldCanvas)
                .Where(d => d.Bounds.X >= Math.Min(wall.X, inner.X) - 2f && d.Bounds.Right <= Math.Max(wall.X, inner.X) + 2f)
                .Where(d => d.Bounds.Y >= wall.Y - 2f && d.Bounds.Bottom <= bottom.Y + 2f)
                .ToList();

            // The earth is the polygon itself: filled triangles up to the wall's high corner, no box over its bounds.
            List<DrawnItem> earth = near.Where(d => SameColour(d.Color, MapView.GroundColor)).ToList();
            Assert.NotEmpty(earth);
            Assert.All(earth, d => Assert.Equal(DrawKind.Triangle, d.Kind));
            Assert.InRange(earth.Min(d => d.Bounds.Y), wall.Y - 1.5f, wall.Y + 1.5f);

            // The grass runs along the sloped top, from the wall's high corner down to the inner end.
            List<DrawnItem> grass = near.Where(d => SameColour(d.Color, MapView.GrassColor)).ToList();
            Assert.NotEmpty(grass);
            Assert.All(grass, d => Assert.Equal(DrawKind.Triangle, d.Kind));
            float grassTop = grass.Min(d => d.Bounds.Y);
            // Turns the grass depth from world units into pixels, using the ledge's height on
            // screen divided by its height in the world.
            float grassDepth = MapView.GRASS * (bottom.Y - wall.Y) / (wallTop.Y - ledge.Vertices.Min(v => v.Y));
            Assert.InRange(grassTop, wall.Y - 1.5f, wall.Y + 1.5f);
            Assert.InRange(grass.Max(d => d.Bounds.Bottom), inner.Y + grassDepth - 1.5f, inner.Y + grassDepth + 1.5f);
        }
        finally
        {
            // The choice is static and would otherwise carry over into the next match scene.
            MatchScene.NextMap = null;
        }
    }
}
