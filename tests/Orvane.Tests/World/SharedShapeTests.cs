using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;

namespace Orvane.Tests.World;

/// <summary>The box and circle definitions every world shares: only the engine's copies of them are ever a body's.</summary>
public class SharedShapeTests
{
    [Fact]
    public void Worlds_that_build_move_and_rescale_bodies_of_a_shared_definition_leave_it_as_it_was_made()
    {
        PolygonShape box = SharedShapes.Box(new Vector2(0.25f, 0.5f), Vector2.Zero);
        CircleShape atOrigin = SharedShapes.Circle(0.5f, Vector2.Zero);
        var boxVertices = box.Vertices.ToArray();

        // A circle definition moved to a place of its body takes that place's shape; the one at the origin stays there.
        FixtureDef moved = GameWorld.WithOffset(GameWorld.GetCircleDef(0.5f, 0f, 0f, CollisionCategory.Trigger, 0, null, true), new Vector2(0f, -1f));
        Assert.Same(atOrigin, GameWorld.GetCircleDef(0.5f, 0f, 0f, CollisionCategory.Ball, 0, null, false).Shape);
        Assert.Same(SharedShapes.Circle(0.5f, new Vector2(0f, -1f)), moved.Shape);

        var first = new TestWorld(TestMaps.Bare());
        var second = new TestWorld(TestMaps.Bare());
        ProbeCharacter one = first.AddCharacter(new Vector2(0f, 3f), 0);
        ProbeCharacter other = second.AddCharacter(new Vector2(0f, 3f), 0);

        // Rebuilt at twice its size, as a scale change rebuilds a character: the engine's copy of a bigger shared box.
        one.DestroyBody();
        first.World.BuildCharacterBody(one, 2f, CollisionCategory.Character, CollisionCategory.CharacterNormalCollideWith);
        Assert.Equal(boxVertices.Select(v => v * 2f), ((PolygonShape)one.Body!.FixtureList[0].Shape).Vertices.ToArray());
        first.Tick(10);
        second.Tick(10);

        // Each body has the engine's own copies, and the shared definitions are as they were made.
        Assert.All(one.Body!.FixtureList.Concat(other.Body!.FixtureList), f => Assert.False(ReferenceEquals(f.Shape, box) || ReferenceEquals(f.Shape, atOrigin)));
        var otherBox = (PolygonShape)other.Body.FixtureList[0].Shape;
        Assert.Equal(boxVertices, otherBox.Vertices.ToArray());
        Assert.Equal(boxVertices, box.Vertices.ToArray());
        Assert.Equal((0.5f, 0f, 0f), (atOrigin.Radius, atOrigin.Position.X, atOrigin.Position.Y));
        Assert.Equal(0f, box.Density);
    }
}
