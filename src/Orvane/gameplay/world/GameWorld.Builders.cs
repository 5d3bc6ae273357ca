using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay;

public sealed partial class GameWorld
{
    // A ball is made anew at every catch and throw: its queued work is one per kind, run on the ball it is queued with.
    private static readonly QueuedWork _returnBallToSpawnPoint = new(nameof(Ball.ReturnToRandomSpawnPoint), static o => ((Ball)o).ReturnToRandomSpawnPoint());
    private static readonly QueuedWork _syncBallScale = new(nameof(Ball.SyncScale), static o => ((Ball)o).SyncScale());

    /// <summary>
    /// Four edges round the world rectangle: top, left, bottom, right; with <paramref name="leftFirst"/> false the
    /// side walls come the other way round (top, right, bottom, left).
    /// </summary>
    /// <remarks>
    /// The order in which bodies enter the engine gives their broad-phase proxies their ids, and so the order in which
    /// it finds contacts and answers queries. A map whose first team plays on the right builds its side walls in the
    /// mirrored order, so the mirror image of a map gives each mirrored wall its wall's id and plays the mirrored match.
    /// </remarks>
    public void CreateWorldWalls(Vector2 min, Vector2 size, bool leftFirst = true)
    {
        Vector2 max = min + size;
        var left = (new Vector2(min.X, max.Y), new Vector2(min.X, min.Y));
        var right = (new Vector2(max.X, min.Y), new Vector2(max.X, max.Y));
        CreateWorldWall(new Vector2(max.X, max.Y), new Vector2(min.X, max.Y));
        CreateWorldWall(leftFirst ? left.Item1 : right.Item1, leftFirst ? left.Item2 : right.Item2);
        CreateWorldWall(new Vector2(min.X, min.Y), new Vector2(max.X, min.Y));
        CreateWorldWall(leftFirst ? right.Item1 : left.Item1, leftFirst ? right.Item2 : left.Item2);
    }

    /// <summary>A static sensor box that sends what stands in it to its end point; made as a begin point.</summary>
    public Teleport CreateTeleportPoint(Vector2 position, Vector2 halfExtents, float rotation, short floor)
    {
        Teleport teleport = _mapBodies?.TakeObject<Teleport>(_world)?.Renew(_world, this, Teleport.Type.BeginPoint) ?? new Teleport(_world, this, Teleport.Type.BeginPoint);
        _mapBodies?.RecordObject(teleport);
        teleport.FloorNumber = floor;
        var body = new BodyDef { Type = BodyType.Static, Mass = 100f, LinearDamping = 0.25f, AngularDamping = 0.25f, Position = position, Angle = rotation };
        teleport.CreateBody(body, GetBoxDef(halfExtents, Vector2.Zero, 0f, 100f, CollisionCategory.Teleport, CollisionCategory.TeleportCollideWith, null, true), _mapBodies);
        teleport.Position = position;
        teleport.Rotation = rotation;
        return teleport;
    }

    public StunWall CreateStunWall(Vector2 position, Vector2 halfExtents)
    {
        StunWall wall = _mapBodies?.TakeObject<StunWall>(_world)?.Renew(_world, this) ?? new StunWall(_world, this);
        _mapBodies?.RecordObject(wall);
        wall.CreateBody(GetStaticBodyDef(100f, position), GetBoxDef(halfExtents, Vector2.Zero, WorldConfig.EnvironmentRestitution, WorldConfig.EnvironmentFriction, CollisionCategory.StunWall, CollisionCategory.StunWallCollideWith, null, true), _mapBodies);
        wall.Position = position;
        return wall;
    }

    /// <summary>A static circular sensor; not registered and kept in no list.</summary>
    public Trigger CreateTrigger(Action<object?>? enterAction, ICondition? enterCondition, float radius, Vector2 position, uint mask)
    {
        var trigger = new Trigger(_world, enterAction, enterCondition, null, null);
        trigger.CreateBody(GetStaticBodyDef(1f, position), GetCircleDef(radius, 0f, 0f, CollisionCategory.Trigger, mask, null, true));
        trigger.Position = position;
        return trigger;
    }

    /// <summary>A static circular sensor that pulls or pushes; updated every tick from the next one on.</summary>
    public MagneticField<Character> CreateMagneticField(bool attract, float mass, float radius, Vector2 position, Character? owner)
    {
        var field = new MagneticField<Character>(this, attract, radius, mass, owner);
        var body = new BodyDef { Type = BodyType.Static, Mass = mass, LinearDamping = 100f, AngularDamping = 100f, Position = position };
        field.CreateBody(body, GetCircleDef(radius, 0f, 0f, CollisionCategory.MagneticField, CollisionCategory.Character | CollisionCategory.Ball, null, true));
        field.Position = position;
        MagneticFields.Add(field);
        return field;
    }

    /// <summary>
    /// The character's body: its box, two circles of half its height at the top and bottom (sensors for a clone),
    /// and a foot sensor below the lower circle that finds what it can jump from. A character with solid circles
    /// touches the world through circles only: its box is a sensor (with its filter and user data, so everything that
    /// looks for the character's main fixture still finds it) and a third circle fills the body's middle.
    /// </summary>
    /// <remarks>
    /// Two bodies that cannot turn, touching box to box or box to wall, make a two-point contact whose two points
    /// the engine's solver cannot tell apart, so it solves only the first. Which point is first follows the winding
    /// of the touching faces, which is the opposite on a contact facing left to one facing right: the same push came
    /// out differently on the two sides of the arena, and the left side won more often. A contact of a circle has
    /// one point and no such order.
    /// </remarks>
    public void CreateCharacterBody(Character character, float restitution, BodyDef bodyDef, FixtureDef boxDef, bool circlesAreSensors)
    {
        boxDef.UserData = character;
        if (!circlesAreSensors)
        {
            boxDef.IsSensor = true;
        }

        character.CreateBody(bodyDef, boxDef, _dynamicBodies);
        float h = character.GetScaledRadius();
        character.AddFixture(WithOffset(GetCircleDef(h * 0.5f, restitution, boxDef.Friction, boxDef.Category, boxDef.Mask, character, circlesAreSensors), new Vector2(0f, -h)));
        character.AddFixture(WithOffset(GetCircleDef(h * 0.5f, restitution, boxDef.Friction, boxDef.Category, boxDef.Mask, character, circlesAreSensors), new Vector2(0f, h)));
        if (!circlesAreSensors)
        {
            character.AddFixture(GetCircleDef(h * 0.5f, restitution, boxDef.Friction, boxDef.Category, boxDef.Mask, character, false));
        }

        var foot = new TriggerOnObject<Character>(character, TriggerOnObject.Location.Bottom);
        character.AddFixture(WithOffset(GetCircleDef(0.15f, 0f, 0f, CollisionCategory.Trigger, CollisionCategory.CharacterCanJumpFrom, foot, true), new Vector2(0f, -1.5f * h)));
    }

    /// <summary>
    /// Takes a character's body out for a rebuild (its join's first reset, a new size): the rebuild then takes the
    /// same body back, bare, instead of a second one, unless something outside the engine still holds it (a foot
    /// standing on it, a field's or the ball area's touch), which must end at the next pass as it would for a new body.
    /// </summary>
    public void DestroyBodyForRebuild(Character character)
    {
        Body? body = character.Body;
        KeptBody? kept = character.Kept;
        character.DestroyBody();
        if (body == null || kept == null || _dynamicBodies == null || !ReferenceEquals(kept.Body, body)
            || _feet.Holds(body) || _fields.Holds(body) || _collections.BallAreaBodies.Contains(body))
        {
            return;
        }

        _dynamicBodies.Spare(kept);
    }

    /// <summary>Makes the ball once; a second call while one exists is logged and changes nothing.</summary>
    public void CreateBall()
    {
        if (_ball != null)
        {
            Log.Info($"{LogPrefix}CreateBall: Ball body already exist!");
            return;
        }

        BallConfig config = RequireBallConfig();
        var ball = new Ball(_world, this, config);
        _ball = ball;
        var record = new DynamicObject(GameplayConfig.Map.ObjectsCode.Ball, ball);
        int id = SpawnManager.AddObject(record);
        ball.CreateBody(GetBallBodyDef(), GetBallFixtureDef(config.InitialScale), _dynamicBodies);
        ball.SetObjectId(id);
        if (_lastCharacterWithBall != null)
        {
            ball.FloorNumber = _lastCharacterWithBall.FloorNumber;
        }

        if (Vector2.DistanceSquared(BallRespawnPos, Vector2.Zero) < 1e-10f)
        {
            PostUpdateManager.AddPostUpdate(_returnBallToSpawnPoint, ball);
        }
        else
        {
            ball.Awake();
            ball.Position = BallRespawnPos;
        }

        GameplayComponent.OnObjectSpawn(record);
        PostUpdateManager.AddPostUpdate(_syncBallScale, ball);
        BallRespawnPos = Vector2.Zero;
        AddCharacterTriggerToBall();
        ball.ScaleController.SetSize(new Vector2(config.Radius, config.Radius));
    }

    /// <summary>The ball's character detector for its current body: a circle of twice the ball's scaled radius.</summary>
    public void AddCharacterTriggerToBall()
    {
        if (_ball?.Body == null)
        {
            return;
        }

        _ball.Area.Make(_ball.Body, _ball.Config.Radius * _ball.CurrentScale * BALL_CHARACTER_DETECTOR_TRIGGER_RADIUS_MULTIPLIER);
    }

    /// <summary>Destroys the ball's body and forgets the ball until the next <see cref="CreateBall"/>.</summary>
    public void RemoveBall()
    {
        if (_ball == null)
        {
            Log.Info($"{LogPrefix}RemoveBall: Ball body already removed!");
            return;
        }

        _ball.Destroy();
        _ball = null;
    }

    private void CreateWorldWall(Vector2 from, Vector2 to)
    {
        PhysicalObject wall = _mapBodies?.TakeObject<PhysicalObject>(_world) ?? new PhysicalObject(_world);
        _mapBodies?.RecordObject(wall);
        var edge = new FixtureDef(SharedShapes.Edge(from, to)) { Friction = 0.2f, Restitution = 0f, Category = CollisionCategory.Environment, Mask = CollisionCategory.WorldWallCollideWith };
        wall.CreateBody(GetStaticBodyDef(1f), edge, _mapBodies);
    }

    private BallConfig RequireBallConfig()
    {
        BallConfig? config = _ballConfig ?? GameplayConfig.GetConfig(GameplayConfig.ConfigNames.unit_ball) as BallConfig;
        return config ?? throw new InvalidOperationException(LogPrefix + "The ball config 'unit_ball' is not loaded.");
    }
}
