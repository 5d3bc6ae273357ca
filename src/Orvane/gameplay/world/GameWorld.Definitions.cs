using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;
using Vector2 = System.Numerics.Vector2;

namespace Orvane.Gameplay;

public sealed partial class GameWorld
{
    /// <summary>
    /// A box of half size <paramref name="halfSize"/> about <paramref name="centre"/>, vertices from the upper left,
    /// anticlockwise. Its shape is shared by every box of that size and place (<see cref="SharedShapes"/>).
    /// </summary>
    public static FixtureDef GetBoxDef(Vector2 halfSize, Vector2 centre, float restitution, float friction, uint category, uint mask, object? userData, bool sensor) =>
        Surface(new FixtureDef(SharedShapes.Box(halfSize, centre)), restitution, friction, category, mask, userData, sensor);

    /// <summary>A circle at the body's origin; callers move it with <see cref="WithOffset"/>. Its shape is shared as a box's is.</summary>
    public static FixtureDef GetCircleDef(float radius, float restitution, float friction, uint category, uint mask, object? userData, bool sensor) =>
        Surface(new FixtureDef(SharedShapes.Circle(radius, Vector2.Zero)), restitution, friction, category, mask, userData, sensor);

    /// <summary>Moves a circle definition's centre to a local position: the definition takes the shared circle of that place.</summary>
    public static FixtureDef WithOffset(FixtureDef circle, Vector2 localPosition)
    {
        circle.Shape = SharedShapes.Circle(((CircleShape)circle.Shape).Radius, localPosition);
        return circle;
    }

    /// <summary>
    /// A polygon of map vertices (already checked convex, 3 to 8 of them). Its shape is made once per vertex list and
    /// shared by every world of the map and every fixture made of it (<see cref="PolygonShapes.Shared"/>).
    /// </summary>
    public static FixtureDef GetPolygonDef(Vector2[] vertices, float restitution, float friction, uint category, uint mask, bool sensor) =>
        Surface(new FixtureDef(PolygonShapes.Shared(vertices)), restitution, friction, category, mask, null, sensor);

    private static FixtureDef Surface(FixtureDef def, float restitution, float friction, uint category, uint mask, object? userData, bool sensor)
    {
        def.Restitution = restitution;
        def.Friction = friction;
        def.Category = category;
        def.Mask = mask;
        def.UserData = userData;
        def.IsSensor = sensor;
        return def;
    }

    /// <summary>
    /// A static body, made where it will stand: a body made elsewhere and moved drags its broad-phase box along the
    /// move, and the engine then tests pairs it never needed.
    /// </summary>
    public static BodyDef GetStaticBodyDef(float mass, Vector2 position = default) => new() { Type = BodyType.Static, Mass = mass, Position = position };

    /// <summary>The character's box: half size (R scale / 2, R scale) about the body's centre.</summary>
    public static FixtureDef GetCharacterFixtureDef(ICharacterConfig config, float scale, uint category, uint mask, bool sensor) =>
        GetBoxDef(new Vector2(config.Radius * scale * 0.5f, config.Radius * scale), Vector2.Zero, config.Restitution, config.Friction, category, mask, null, sensor);

    /// <summary>Dynamic with fixed rotation and all its mass at the centre.</summary>
    public static BodyDef GetCharacterBodyDef(float mass) =>
        new() { Type = BodyType.Dynamic, Mass = mass, MassCenter = Vector2.Zero, Inertia = 0f, FixedRotation = true };

    public BodyDef GetBallBodyDef()
    {
        BallConfig config = RequireBallConfig();
        return new BodyDef
        {
            Type = BodyType.Dynamic,
            Mass = config.Mass,
            MassCenter = Vector2.Zero,
            Inertia = config.Inertia,
            LinearDamping = config.LinearDamping,
            AngularDamping = config.AngularDamping,
        };
    }

    public FixtureDef GetBallFixtureDef(float scale) => GetBallFixtureDef(RequireBallConfig().Radius, scale);

    public FixtureDef GetBallFixtureDef(float radius, float scale)
    {
        BallConfig config = RequireBallConfig();
        return GetCircleDef(radius * scale, config.Restitution, config.Friction, CollisionCategory.Ball, CollisionCategory.BallCollideWith, null, false);
    }
}
