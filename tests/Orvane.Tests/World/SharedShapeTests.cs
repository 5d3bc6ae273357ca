using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;

namespace Orvane.Tests.World;

/// <summary>The shapes every world and every fixture made of them share: read by the engine, never changed, colliding as copies do.</summary>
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

        // Rebuilt at twice its size, as a scale change rebuilds a character: the fixture takes the shared bigger box.
        one.DestroyBody();
        first.World.BuildCharacterBody(one, 2f, CollisionCategory.Character, CollisionCategory.CharacterNormalCollideWith);
        Assert.Same(SharedShapes.Box(new Vector2(0.5f, 1f), Vector2.Zero), one.Body!.FixtureList[0].Shape);
        Assert.Equal(boxVertices.Select(v => v * 2f), ((PolygonShape)one.Body.FixtureList[0].Shape).Vertices.ToArray());
        first.Tick(10);
        second.Tick(10);

        // Both worlds' fixtures hold the shared shapes themselves, and those are as they were made.
        Assert.Same(box, other.Body!.FixtureList[0].Shape);
        Assert.All(other.Body.FixtureList, f => Assert.True(f.Shape is SharedPolygonShape or SharedCircleShape));
        Assert.Equal(boxVertices, box.Vertices.ToArray());
        Assert.Equal((0.5f, 0f, 0f), (atOrigin.Radius, atOrigin.Position.X, atOrigin.Position.Y));
        Assert.Equal(0f, box.Density);
    }

    [Fact]
    public void Bodies_on_shared_shapes_move_bit_for_bit_as_bodies_on_the_engines_copies()
    {
        // A ball dropped on a tilted platform rolls off against a wall and a post: every kind of shared shape.
        ulong[] shared = Drop(
            new SharedPolygonShape(Platform(), 0f),
            new SharedEdgeShape(new nkast.Aether.Physics2D.Common.Vector2(6f, -5f), new nkast.Aether.Physics2D.Common.Vector2(6f, 10f)),
            new SharedCircleShape(0.5f, 1f),
            SharedShapes.Box(new Vector2(0.25f, 1f), new Vector2(-5f, 0f)));
        ulong[] copied = Drop(
            new PolygonShape(Platform(), 0f),
            new EdgeShape(new nkast.Aether.Physics2D.Common.Vector2(6f, -5f), new nkast.Aether.Physics2D.Common.Vector2(6f, 10f)),
            new CircleShape(0.5f, 1f),
            PlainBox(new Vector2(0.25f, 1f), new Vector2(-5f, 0f)));

        Assert.Equal(copied, shared);
        Assert.NotEqual(copied[0], copied[^1]);
    }

    private static nkast.Aether.Physics2D.Common.Vertices Platform() => new()
    {
        new(-6f, 0.5f), new(-6f, -0.5f), new(6f, -1.5f), new(6f, -0.5f),
    };

    private static PolygonShape PlainBox(Vector2 halfSize, Vector2 centre)
    {
        PolygonShape copy = new(new nkast.Aether.Physics2D.Common.Vertices(SharedShapes.Box(halfSize, centre).Vertices), 1f);
        copy.Density = 0f;
        return copy;
    }

    // The ball's position and speed after each of 240 steps, bit for bit.
    private static ulong[] Drop(Shape platform, Shape wall, Shape ball, Shape post)
    {
        var world = new nkast.Aether.Physics2D.Dynamics.World(new nkast.Aether.Physics2D.Common.Vector2(0f, -20f));
        world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(0f, -2f), 0.1f, BodyType.Static).CreateFixture(platform);
        world.CreateBody(default, 0f, BodyType.Static).CreateFixture(wall);
        world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(-3f, 1f), 0f, BodyType.Dynamic).CreateFixture(post);
        Body dropped = world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(-2f, 4f), 0f, BodyType.Dynamic);
        dropped.CreateFixture(ball).Restitution = 0.4f;
        var trace = new ulong[240];
        for (int i = 0; i < trace.Length; i++)
        {
            world.Step(1f / 30f);
            trace[i] = ((ulong)BitConverter.SingleToUInt32Bits(dropped.Position.X) << 32 | BitConverter.SingleToUInt32Bits(dropped.Position.Y))
                ^ ((ulong)BitConverter.SingleToUInt32Bits(dropped.LinearVelocity.X) << 16) ^ BitConverter.SingleToUInt32Bits(dropped.Rotation);
        }

        return trace;
    }
}
