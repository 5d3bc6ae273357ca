/*
 * Tests a SpawnManager on its own, with no game world around it: objects get bodies in a bare
 * physics world, and a recording room collects what the manager announces. xUnit builds a new
 * instance of the class for each test, so ids start from 0 in each one. The usual path is to
 * register an object, write the returned id back into it, and then check ids, log lines or the
 * order of recorded events.
 */
using System.Numerics;
using Orvane.Gameplay;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units.Extensions;
using Orvane.General;
using Orvane.Tests.Support;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Tests.World;

public class SpawnManagerTests
{
    private readonly RecordingRoom _room = new();
    private readonly SpawnManager _registry;
    private readonly PhysicsWorld _physics = new();

    public SpawnManagerTests()
    {
        _registry = new SpawnManager(new Prefix(), _room);
    }

    [Fact]
    public void Ids_are_the_lowest_free_ones_and_removed_ids_come_back_first()
    {
        int[] ids = { Add(), Add(), Add() };
        Assert.Equal(new[] { 0, 1, 2 }, ids);

        using LogCapture log = LogCapture.Begin();
        // Taking 1 out leaves 0 and 2 in use, so the next two adds fill the gap with 1 and then go
        // past the highest with 3.
        _registry.RemoveObject(1);
        Assert.True(log.Contains("[Room:3]SpawnManager: removed object with id 1"));
        Assert.Equal(1, Add());
        Assert.Equal(3, Add());
    }

    [Fact]
    public void Removing_or_reading_an_unknown_id()
    {
        Add();
        using LogCapture log = LogCapture.Begin();
        // Removing an unknown id logs a line and leaves the registered object alone, while reading
        // it or replacing its arguments throws.
        _registry.RemoveObject(42);
        Assert.True(log.Contains("[Room:3]SpawnManager: cant remove! Not found object with id 42"));
        Assert.Single(_registry.Objects);
        Assert.Equal("World spawned object not found!", Assert.Throws<KeyNotFoundException>(() => _registry.GetObject(42)).Message);
        Assert.Throws<KeyNotFoundException>(() => _registry.ReplaceArgs(42, new[] { "a" }));
    }

    [Fact]
    public void Sync_announces_each_object_and_then_its_scale_marked_as_sync()
    {
        var plain = new PhysicalObject(_physics);
        plain.CreateBody(new BodyDef { Position = new Vector2(1f, 2f) }, GameWorld.GetCircleDef(1f, 0f, 0f, 0x4, 0x8, null, false));
        var record = new DynamicObject(GameplayConfig.Map.ObjectsCode.Ball, plain, new[] { "x" });
        plain.SetObjectId(_registry.AddObject(record));
        var scaled = new ScaledObject(_physics, _room);
        scaled.CreateBody(new BodyDef(), GameWorld.GetCircleDef(1f, 0f, 0f, 0x4, 0x8, null, false));
        scaled.SetObjectId(_registry.AddObject(new DynamicObject(GameplayConfig.Map.ObjectsCode.Character, scaled, new[] { "0", "1" })));
        // Replaced before the sync, so object 0 must be announced with y and z instead of the x it
        // was registered with.
        _registry.ReplaceArgs(0, new[] { "y", "z" });

        _registry.Sync();

        _room.Events.AssertExactly(
            "OnObjectSpawn code=Ball object=0 pos=(1, 2) args=[y,z]",
            "OnObjectSpawn code=Character object=1 pos=(0, 0) args=[0,1]",
            "OnObjectSetScale object=1 scale=1.5 sync=True");
    }

    /// <summary>
    /// Registers a new object and returns its id. The id is known only after AddObject, so it is
    /// written back into the object afterwards.
    /// </summary>
    private int Add()
    {
        var obj = new PhysicalObject(_physics);
        int id = _registry.AddObject(new DynamicObject(GameplayConfig.Map.ObjectsCode.Goal, obj));
        obj.SetObjectId(id);
        return id;
    }

    private sealed class Prefix : ILogPrefix
    {
        public string GetLogPrefix() => "[Room:3]";
    }

    /// <summary>
    /// Reports a scale of 1.5 to the same recording room that takes the spawns, so the exact event
    /// list also proves that the scale follows its own object's spawn.
    /// </summary>
    private sealed class ScaledObject : PhysicalObject, IScaleController
    {
        private readonly RecordingRoom _room;

        public ScaledObject(PhysicsWorld world, RecordingRoom room)
            : base(world)
        {
            _room = room;
        }

        public void SetScale(float newScale)
        {
        }

        public float GetCurrentScale() => 1.5f;

        public void ResetScale()
        {
        }

        public void SyncScale() => _room.OnObjectSetScale(ObjectId, 1.5f, true);

        public bool IsScaleChanged() => true;
    }
}
