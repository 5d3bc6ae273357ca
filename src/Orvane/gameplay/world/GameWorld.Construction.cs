using System.Globalization;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Config.MapTool;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Teamplay;
using Orvane.Gameplay.Units;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay;

public sealed partial class GameWorld
{
    /// <summary>
    /// The world of the gameplay component's room, from the room's map in the map store and the loaded configs.
    /// A map or config it cannot be built from throws <see cref="WorldBuildException"/>; no world is made then.
    /// </summary>
    public GameWorld(IGameplayComponent gameplayComponent, IClock? clock = null, Quenk.Random? random = null, EngineWorldPool? pool = null)
        : this(gameplayComponent, LookUpMap(gameplayComponent), GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld) as GameWorldConfig, null, clock, random, pool)
    {
    }

    /// <summary>
    /// A world built into an engine world of <paramref name="pool"/>, taking the static bodies the pool kept from an
    /// earlier match of <paramref name="map"/> where they fit; <see cref="GiveEngineWorld"/> gives both back.
    /// </summary>
    public GameWorld(IGameplayComponent gameplayComponent, MapConfig? map, GameWorldConfig? worldConfig, BallConfig? ballConfig, IClock? clock, Quenk.Random? random, EngineWorldPool? pool)
        : this(gameplayComponent, map, worldConfig, ballConfig, clock, random, pool?.Take(map, RoomSize(gameplayComponent)), map == null ? null : pool?.TakeBodies(map), pool)
    {
    }

    /// <summary>
    /// A world from a given map and configs (tests, benchmarks and the headless runner). A null ball config means
    /// "unit_ball" of the registry when the ball is made. The match is built into <paramref name="engineWorld"/> when
    /// one is given (an empty one of <see cref="EngineWorldPool"/>), else into a new engine world; its static map
    /// bodies take those of <paramref name="mapBodies"/> where they fit, and are kept there; its characters' and ball's
    /// bodies take those <paramref name="bodyPool"/> kept where they fit, and go back there with the engine world, as do
    /// the deferred-work queue's and the object registry's collections.
    /// </summary>
    public GameWorld(IGameplayComponent gameplayComponent, MapConfig? map, GameWorldConfig? worldConfig, BallConfig? ballConfig, IClock? clock = null, Quenk.Random? random = null, PhysicsWorld? engineWorld = null, MapBodies? mapBodies = null,
        EngineWorldPool? bodyPool = null)
    {
        GameplayComponent = gameplayComponent;
        BallRespawnPos = Vector2.Zero;
        _currentStage = 1;
        int roomId = gameplayComponent.RoomContext?.Identity.Id ?? 0;
        LogPrefix = string.Format(CultureInfo.InvariantCulture, "[Room:{0}]", roomId);
        CollisionController = new CollisionController(this, this, _contactHandlers);

        // Checked before anything is built, so a refused map leaves nothing behind.
        Validate(map, worldConfig);
        WorldConfig = worldConfig!;
        CurrentMapConfig = map!;
        Platforms = new List<Platform>(map!.Platforms?.Count ?? 0);
        BallFilterObstacles = new List<BallFilterObstacle>(map.BallFilterObstacles?.Count ?? 0);
        Teleports = new List<Teleport>(MapBodies.TeleportEnds(map.Teleports));
        StunWalls = new List<StunWall>(map.StunWalls?.Count ?? 0);
        _goalsInMapOrder = new List<Goal>(map.Goals?.Count ?? 0);
        _ballConfig = ballConfig;
        _random = random ?? new Quenk.Random();

        // The collections an earlier match gave back, where the pool has some; else new ones with room in the registry
        // for the map's objects, the players and the ball (grown from nothing, it copied itself three times).
        int objects = map == null ? 0 : RegisteredObjectsOf(map) + RoomSize(gameplayComponent) + 1;
        MatchCollections collections = bodyPool?.TakeCollections(objects) ?? new MatchCollections(objects);
        PostUpdateManager = new PostUpdateManager(this, clock, collections);
        SpawnManager = new SpawnManager(this, gameplayComponent, collections);
        TeamManager = new TeamManager(this);

        if (engineWorld != null)
        {
            engineWorld.Gravity = WorldConfig.GravityScale.ToPhysics();
            _world = engineWorld;
        }
        else
        {
            _world = EngineWorldPool.NewWorld(ArenaBroadPhase.DefaultSizes);
            _world.Gravity = WorldConfig.GravityScale.ToPhysics();
        }

        _collections = collections;
        _feet = new FootSensing(_world, collections);
        _fields = new FieldSensing(_world, collections);
        CollisionController.Feet = _feet;
        CollisionController.Fields = _fields;
        _iterations = new SolverIterations
        {
            VelocityIterations = VELOCITY_ITERATIONS,
            PositionIterations = POSITION_ITERATIONS,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        CollisionController.Attach(_world);
        // Another map's bodies would go back under their map holding this one's.
        _mapBodies = mapBodies?.Map == map ? mapBodies : null;
        _pool = bodyPool;
        _dynamicBodies = bodyPool == null ? null : new DynamicBodies(bodyPool);
        _mapBodies?.BeginBuild();
        bool firstTeamOnTheLeft = map!.TeamSpawn[0].Position.X <= map.TeamSpawn[1].Position.X;
        CreateWorldWalls(GameplayConfig.Map.MinPosition, GameplayConfig.Map.MaxPosition - GameplayConfig.Map.MinPosition, firstTeamOnTheLeft);

        TeamManager.AddNewTeam(map!.TeamSpawn[0].Position);
        TeamManager.AddNewTeam(map.TeamSpawn[1].Position);
        BuildMapObjects(map);
        _mapBodies?.EndBuild();
        NoteEngineWorldNeeds(_pool);
        _state = State.WaitForPlayer;
        InitMatch();
    }

    /// <summary>The map objects the construction registers with the spawn manager: the goals, both ends of each teleport, the stun walls.</summary>
    private static int RegisteredObjectsOf(MapConfig map) =>
        (map.Goals?.Count ?? 0) + (map.StunWalls?.Count ?? 0) + MapBodies.TeleportEnds(map.Teleports);

    /// <summary>Players and bots the room holds at most (0 without a room): matches of one size need alike of their engine world.</summary>
    private static int RoomSize(IGameplayComponent gameplayComponent) => gameplayComponent.RoomContext?.RoomConfig.MaxPlayersAmount ?? 0;

    private static MapConfig? LookUpMap(IGameplayComponent gameplayComponent)
    {
        IRoomContext room = gameplayComponent.RoomContext ?? throw new WorldBuildException("The gameplay component has no room to build a world for.");
        int mapId = room.RoomConfig.MapId;
        if (mapId < short.MinValue || mapId > short.MaxValue)
        {
            throw new WorldBuildException("Room " + room.Identity.Id + ": map id " + mapId + " names no map.");
        }

        return MapConfigStorage.Instance.GetConfig((MapConfig.Identifier)(short)mapId)
            ?? throw new WorldBuildException("Room " + room.Identity.Id + ": the map store has no map " + (MapConfig.Identifier)(short)mapId + " (" + mapId + ").");
    }

    private void Validate(MapConfig? map, GameWorldConfig? worldConfig)
    {
        if (worldConfig == null)
        {
            throw new WorldBuildException(LogPrefix + "The world config 'gameworld' is not loaded.");
        }

        if (map == null)
        {
            throw new WorldBuildException(LogPrefix + "No map to build the world from.");
        }

        IReadOnlyList<MapProblem> problems = MapChecker.CheckForWorld(map);
        if (problems.Count > 0)
        {
            throw new WorldBuildException(LogPrefix + "Map " + map.MapId + " cannot be built: " + string.Join("; ", problems));
        }
    }

    private void BuildMapObjects(MapConfig map)
    {
        if (map.Platforms != null)
        {
            foreach (PlatformConfig config in map.Platforms)
            {
                Platform platform = CreatePlatform(config, true, 100f);
                platform.FloorNumber = config.FloorNumber;
                Platforms.Add(platform);
            }
        }

        if (map.BallFilterObstacles != null)
        {
            foreach (BallFilterObstacleConfig config in map.BallFilterObstacles)
            {
                BallFilterObstacle obstacle = CreateBallFilterObstacle(config);
                obstacle.FloorNumber = config.FloorNumber;
                BallFilterObstacles.Add(obstacle);
            }
        }

        if (map.Ground != null)
        {
            foreach (GroundConfig config in map.Ground)
            {
                CreateGround(config, true, 100f).FloorNumber = config.FloorNumber;
            }
        }

        AIMovePoints = MapMovePoints.Of(map);

        if (map.Goals != null)
        {
            foreach (GoalConfig config in map.Goals)
            {
                BallFilterObstacle obstacle = BallFilterObstacles[FindObstacleOnSide(config.Position.X)];
                Goal goal = CreateGoal(config, obstacle);
                int id = SpawnManager.AddObject(new DynamicObject(GameplayConfig.Map.ObjectsCode.Goal, goal, new[] { config.TeamId.ToString(CultureInfo.InvariantCulture) }));
                goal.SetObjectId(id);
                Goals.Add((byte)config.TeamId, goal);
                _goalsInMapOrder.Add(goal);
            }
        }

        if (map.Walls != null)
        {
            foreach (WallConfig config in map.Walls)
            {
                CreateLevelWall(config);
            }
        }

        if (map.Teleports != null)
        {
            foreach (TeleportMarkConfig config in map.Teleports)
            {
                if (!config.IsEndPoint)
                {
                    CreateTeleportPair(config);
                }
            }
        }

        if (map.StunWalls != null)
        {
            foreach (StunWallConfig config in map.StunWalls)
            {
                StunWall wall = CreateStunWall(config.Position, new Vector2(0.5f, 1.5f));
                wall.SetObjectId(SpawnManager.AddObject(new DynamicObject(GameplayConfig.Map.ObjectsCode.StunWall, wall)));
                wall.QueueInit();
                StunWalls.Add(wall);
            }
        }
    }

    private void CreateTeleportPair(TeleportMarkConfig config)
    {
        Teleport begin = CreateTeleportPoint(config.Position, new Vector2(1.0f, 0.25f), 0f, config.FloorNumber);
        Teleport end = CreateTeleportPoint(config.EndPointPosition, new Vector2(1.0f, 0.25f), 0f, config.EndPointFloorNumber);
        begin.Rotation = config.RotateAngle;
        begin.SetObjectId(SpawnManager.AddObject(new DynamicObject(GameplayConfig.Map.ObjectsCode.Teleport, begin)));
        end.SetObjectId(SpawnManager.AddObject(new DynamicObject(GameplayConfig.Map.ObjectsCode.Teleport, end)));
        begin.SetEndPoint(end);
        begin.QueueStart(config.IsInterval);
        Teleports.Add(begin);
        Teleports.Add(end);
    }

    /// <summary>The first ball filter obstacle on the same side of x = 0 as the goal (the map check made sure there is one).</summary>
    private int FindObstacleOnSide(float x)
    {
        for (int i = 0; i < BallFilterObstacles.Count; i++)
        {
            float ox = BallFilterObstacles[i].Position.X;
            if ((x < 0f && ox < 0f) || (x > 0f && ox > 0f))
            {
                return i;
            }
        }

        throw new WorldBuildException(LogPrefix + "No ball filter obstacle on the side of a goal at x = " + x.ToString(CultureInfo.InvariantCulture) + ".");
    }

    public Platform CreatePlatform(PlatformConfig config, bool isStatic, float mass)
    {
        Platform platform = _mapBodies?.TakeObject<Platform>(_world)?.Renew(_world, config.Size) ?? new Platform(_world, config.Size);
        _mapBodies?.RecordObject(platform);
        var body = new BodyDef { Type = isStatic ? BodyType.Static : BodyType.Dynamic, Mass = mass, Position = config.Position };
        platform.CreateBody(body, GetPolygonDef(config.Vertices, WorldConfig.EnvironmentRestitution, WorldConfig.EnvironmentFriction, CollisionCategory.Platform, CollisionCategory.PlatformCollideWith, false), _mapBodies);
        platform.Position = config.Position;
        return platform;
    }

    public BallFilterObstacle CreateBallFilterObstacle(BallFilterObstacleConfig config)
    {
        BallFilterObstacle obstacle = _mapBodies?.TakeObject<BallFilterObstacle>(_world) ?? new BallFilterObstacle(_world);
        _mapBodies?.RecordObject(obstacle);
        obstacle.CreateBody(GetStaticBodyDef(1f, config.Position), GetPolygonDef(config.Vertices, WorldConfig.EnvironmentRestitution, WorldConfig.EnvironmentFriction, CollisionCategory.BallFilterObstacle, CollisionCategory.BallFilterObstacleCollideWith, false), _mapBodies);
        obstacle.Position = config.Position;
        return obstacle;
    }

    /// <summary>Ground vertices are in world coordinates: the body stays at the origin.</summary>
    public Ground CreateGround(GroundConfig config, bool isStatic, float mass)
    {
        Ground ground = _mapBodies?.TakeObject<Ground>(_world) ?? new Ground(_world);
        _mapBodies?.RecordObject(ground);
        var body = new BodyDef { Type = isStatic ? BodyType.Static : BodyType.Dynamic, Mass = mass };
        ground.CreateBody(body, GetPolygonDef(config.Vertices, WorldConfig.EnvironmentRestitution, WorldConfig.EnvironmentFriction, CollisionCategory.Ground, CollisionCategory.GroundCollideWith, false), _mapBodies);
        return ground;
    }

    public Goal CreateGoal(GoalConfig config, BallFilterObstacle obstacle)
    {
        Goal goal = _mapBodies?.TakeObject<Goal>(_world)?.Renew(_world, config, obstacle) ?? new Goal(_world, config, obstacle);
        _mapBodies?.RecordObject(goal);
        var body = new BodyDef
        {
            Type = config.MoveForce > 0f ? BodyType.Dynamic : BodyType.Static,
            Mass = 1f,
            LinearDamping = 0.25f,
            AngularDamping = 0.25f,
            IsBullet = true,
            IgnoreGravity = true,
            Position = config.Position,
        };
        goal.CreateBody(body, GetPolygonDef(config.Vertices, 0f, 0f, CollisionCategory.Goal, CollisionCategory.GoalCollideWith, true), _mapBodies);
        Team owner = TeamManager.GetTeam((byte)config.TeamId) ?? throw new WorldBuildException(LogPrefix + "No team " + config.TeamId + " for a goal.");
        goal.Init(owner, config.Position);
        goal.Position = config.Position;
        return goal;
    }

    /// <summary>Level wall vertices are in world coordinates: the body stays at the origin.</summary>
    public Wall CreateLevelWall(WallConfig config)
    {
        Wall wall = _mapBodies?.TakeObject<Wall>(_world) ?? new Wall(_world);
        _mapBodies?.RecordObject(wall);
        wall.CreateBody(GetStaticBodyDef(100f), GetPolygonDef(config.Vertices, WorldConfig.EnvironmentRestitution, WorldConfig.EnvironmentFriction, CollisionCategory.Wall, CollisionCategory.LevelWallCollideWith, false), _mapBodies);
        return wall;
    }
}
