/*
 * Checks how contacts in a physics world reach handlers registered per pair of categories, and how
 * characters and other physical objects set up and guard their bodies. The dispatch tests share a
 * pattern: register handlers that append to a call list, make overlapping sensor circles, step the
 * world, then compare the list. An end call also needs one circle moved away and another step. The
 * last tests build a full test world instead and inspect a character's fixtures, contacts and
 * logged errors directly.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Orvane.Gameplay;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;
using Orvane.General;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Tests.World;

public class CollisionControllerTests
{
    /// <summary>
    /// Zero gravity keeps the circles where they are made, so whether they overlap depends on their
    /// given positions alone.
    /// </summary>
    private readonly PhysicsWorld _physics = new(new nkast.Aether.Physics2D.Common.Vector2(0f, 0f));
    private readonly CollisionController _controller = new(new Prefix());
    /// <summary>
    /// Handlers append here in the order they run, so comparing the whole list checks order and
    /// number of calls as well as content.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so no handler, body or recorded call carries
    /// over. The controller is attached before the tests register handlers, so later registrations
    /// must still take effect.
    /// </summary>
    public CollisionControllerTests()
    {
        _controller.Attach(_physics);
    }

    [Theory]
    [InlineData(true, CollisionCategory.Ball, CollisionCategory.Character, false)]
    [InlineData(false, CollisionCategory.Ball, CollisionCategory.Character, false)]
    [InlineData(true, CollisionCategory.Character, CollisionCategory.Ball, false)]
    [InlineData(false, CollisionCategory.Character, CollisionCategory.Ball, false)]
    [InlineData(true, CollisionCategory.Ball, CollisionCategory.Character, true)]
    [InlineData(false, CollisionCategory.Ball, CollisionCategory.Character, true)]
    [InlineData(true, CollisionCategory.Character, CollisionCategory.Ball, true)]
    [InlineData(false, CollisionCategory.Character, CollisionCategory.Ball, true)]
    public void A_handler_gets_its_objects_in_registered_order_whatever_the_fixture_order(bool ballMadeFirst, uint first, uint second, bool shared)
    {
        string owner = string.Empty;
        if (shared)
        {
            // One table for two controllers, as every match world shares one: each handler call names the owner of
            // the world that met the contact.
            var table = new CollisionTable();
            // Table handlers take the owner as an extra first argument, because one table serves
            // several controllers and the handler cannot otherwise tell whose world met the
            // contact.
            table.RegisterStartHandler(first, second, (o, a, b, c) => _calls.Add(o + " start " + a + " " + b), "start");
            table.RegisterEndHandler(first, second, (o, a, b, c) => _calls.Add(o + " end " + a + " " + b), "end");
            table.Seal();
            // This controller's world is never stepped. If the owner's name were mixed up between
            // controllers sharing the table, "elsewhere" would show up in the recorded calls.
            new CollisionController(new Prefix(), "elsewhere", table).Attach(new PhysicsWorld(new nkast.Aether.Physics2D.Common.Vector2(0f, 0f)));
            // The world already has the fixture's own controller attached, but that one has no
            // handlers in this case, so each recorded call comes from the table.
            new CollisionController(new Prefix(), "here", table).Attach(_physics);
            owner = "here ";
        }
        else
        {
            _controller.RegisterStartHandler(first, second, (a, b, c) => _calls.Add("start " + a + " " + b));
            _controller.RegisterEndHandler(first, second, (a, b, c) => _calls.Add("end " + a + " " + b));
        }

        // Depends on the registered order alone. With the ball made first but Character registered
        // first, the handler must still get "character ball".
        string expected = first == CollisionCategory.Ball ? "ball character" : "character ball";

        if (ballMadeFirst)
        {
            Make("ball", CollisionCategory.Ball, Vector2.Zero);
            Make("character", CollisionCategory.Character, new Vector2(0.5f, 0f));
        }
        else
        {
            Make("character", CollisionCategory.Character, new Vector2(0.5f, 0f));
            Make("ball", CollisionCategory.Ball, Vector2.Zero);
        }

        // The centres are 0.5 apart and the radii add up to 1, so this step starts the contact.
        // The end is reported only after the move and a further step, so the three calls must keep
        // this order.
        Step();
        MoveAway("ball");
        Step();

        // Exact equality also proves that start and end each fire once, start first.
        Assert.Equal(new[] { owner + "start " + expected, owner + "end " + expected }, _calls);
    }

    [Fact]
    public void A_pair_without_a_handler_calls_nothing()
    {
        // A handler for another pair sharing the ball shows that matching one category of the two
        // is not enough.
        _controller.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.Goal, (a, b, c) => _calls.Add("goal"));
        Make("ball", CollisionCategory.Ball, Vector2.Zero);
        Make("character", CollisionCategory.Character, new Vector2(0.5f, 0f));
        Step();
        MoveAway("ball");
        Step();
        Assert.Empty(_calls);
    }

    [Theory]
    [InlineData((short)2, (short)2, 0u, true)]
    [InlineData((short)-2, (short)-2, uint.MaxValue, false)]
    [InlineData((short)0, (short)0, uint.MaxValue, true)]
    [InlineData((short)0, (short)0, CollisionCategory.Wall, false)]
    [InlineData((short)1, (short)2, uint.MaxValue, true)]
    public void The_filter_follows_groups_first_then_both_masks(short groupA, short groupB, uint mask, bool collide)
    {
        // The rows show the order of rules: an equal positive group collides even with mask 0, and
        // an equal negative group does not even with full masks. Groups of 0, or differing ones
        // such as 1 and 2, leave the decision to the masks.
        _controller.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.Character, (a, b, c) => _calls.Add("touch"));
        Make("ball", CollisionCategory.Ball, Vector2.Zero, mask, groupA);
        Make("character", CollisionCategory.Character, new Vector2(0.5f, 0f), mask, groupB);
        Step();
        Assert.Equal(collide ? 1 : 0, _calls.Count);
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_the_room_prefix_and_the_step_goes_on()
    {
        using LogCapture log = LogCapture.Begin();
        // The exception is thrown while the world is stepping. It must be caught on the way, or
        // the step below would throw and fail the test.
        _controller.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.Character, (a, b, c) => throw new InvalidOperationException("handler boom"));
        _controller.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.Goal, (a, b, c) => _calls.Add("goal"));
        Make("ball", CollisionCategory.Ball, Vector2.Zero);
        Make("character", CollisionCategory.Character, new Vector2(0.5f, 0f));
        // The ball at 0 overlaps the character at 0.5 and this goal at -0.5, so a single step
        // holds one contact whose handler throws and one whose handler works.
        Make("goal", CollisionCategory.Goal, new Vector2(-0.5f, 0f));

        Step();

        Assert.Equal(new[] { "goal" }, _calls);
        Assert.Equal(1, log.Count(Log.Level.Error));
        Assert.True(log.Contains("[Room:2]CollisionController:", Log.Level.Error));
        Assert.True(log.Contains("handler boom", Log.Level.Error));
    }

    [Fact]
    public void Registering_one_pair_twice_in_one_table_is_an_error()
    {
        _controller.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.Goal, (a, b, c) => { });
        // Start and end handlers are kept apart, so the same pair may have one of each. The
        // reversed start registration below is refused, since a pair counts as the same in either
        // order.
        _controller.RegisterEndHandler(CollisionCategory.Goal, CollisionCategory.Ball, (a, b, c) => { });
        Assert.Throws<ArgumentException>(() => _controller.RegisterStartHandler(CollisionCategory.Goal, CollisionCategory.Ball, (a, b, c) => { }));
    }

    [Fact]
    public void A_shared_table_is_never_written_once_controllers_read_it()
    {
        var table = new CollisionTable();
        table.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.Goal, (o, a, b, c) => { }, "goal");
        // An unsealed table is refused at construction, so a controller cannot hold one that may
        // still change.
        Assert.Throws<ArgumentException>(() => new CollisionController(new Prefix(), "world", table));
        table.Seal();
        var controller = new CollisionController(new Prefix(), "world", table);

        // Neither the table nor a controller adds to what every world shares; a controller's own pairs stay its own.
        Assert.Throws<InvalidOperationException>(() => table.RegisterEndHandler(CollisionCategory.Ball, CollisionCategory.Goal, (o, a, b, c) => { }, "late"));
        // A controller's own registration is checked against the shared table too, again with the
        // pair reversed.
        Assert.Throws<ArgumentException>(() => controller.RegisterStartHandler(CollisionCategory.Goal, CollisionCategory.Ball, (a, b, c) => { }));
        controller.RegisterEndHandler(CollisionCategory.Goal, CollisionCategory.Ball, (a, b, c) => { });
        // The same end pair is accepted by a second controller on this table, which it would not
        // be if the first had written its pair into the table.
        new CollisionController(new Prefix(), "other world", table).RegisterEndHandler(CollisionCategory.Goal, CollisionCategory.Ball, (a, b, c) => { });
    }

    [Fact]
    public void Changing_a_characters_category_leaves_its_foot_sensor_alone()
    {
        var t = new TestWorld(TestMaps.Bare());
        ProbeCharacter character = t.AddCharacter(new Vector2(0f, 3f), 0);
        // A starting speed other than zero gives the later check for zero velocity something to
        // prove.
        character.LinearVelocity = new Vector2(3f, 1f);

        CollisionCategory.ChangeCollisionCategory(character, CollisionCategory.Inactive, CollisionCategory.InactiveCollideWith, true, true);

        // Fixture order matters: the first four belong to the body and change, while the fifth is
        // the foot sensor and keeps its own category and mask.
        var filters = character.Body!.FixtureList.Select(f => (CollisionCategory.Of(f), (uint)f.CollidesWith)).ToArray();
        Assert.Equal(
            new[]
            {
                (CollisionCategory.Inactive, CollisionCategory.InactiveCollideWith), (CollisionCategory.Inactive, CollisionCategory.InactiveCollideWith),
                (CollisionCategory.Inactive, CollisionCategory.InactiveCollideWith), (CollisionCategory.Inactive, CollisionCategory.InactiveCollideWith),
                (CollisionCategory.Trigger, CollisionCategory.CharacterCanJumpFrom),
            },
            filters);
        Assert.Equal(Vector2.Zero, character.LinearVelocity);
        // A null object, and below one that has no body yet, must be accepted without an
        // exception.
        CollisionCategory.ChangeCollisionCategory(null, 0, 0, true, true);
        CollisionCategory.ChangeCollisionCategory(new PhysicalObject(t.World.World), 0, 0, true, true);
    }

    [Fact]
    public void A_character_body_touches_the_world_through_three_circles_its_box_a_sensor_that_makes_no_contact()
    {
        var t = new TestWorld(TestMaps.Bare());
        ProbeCharacter character = t.AddCharacter(new Vector2(0f, 3f), 0, radius: 1f, mass: 3);
        List<Fixture> fixtures = character.Body!.FixtureList.ToList();

        var box = (nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)fixtures[0].Shape;
        // For radius 1 the box is 1 wide and 2 high, centred on the body.
        Assert.Equal((-0.5f, 0.5f, -1f, 1f), (box.Vertices.Min(v => v.X), box.Vertices.Max(v => v.X), box.Vertices.Min(v => v.Y), box.Vertices.Max(v => v.Y)));
        Assert.True(fixtures[0].IsSensor);
        Assert.Same(fixtures[0], character.Fixture);
        Assert.Equal((CollisionCategory.Character, CollisionCategory.CharacterNormalCollideWith), (CollisionCategory.Of(fixtures[0]), (uint)fixtures[0].CollidesWith));
        var circles = fixtures.Skip(1).Select(f => (nkast.Aether.Physics2D.Collision.Shapes.CircleShape)f.Shape).Select(c => (c.Radius, c.Position.X, c.Position.Y)).ToArray();
        // In fixture order: lower, upper and middle circles, then the foot sensor. The lower
        // circle reaches down to -1 - 0.5 = -1.5, which is where the small sensor is centred.
        Assert.Equal(new[] { (0.5f, 0f, -1f), (0.5f, 0f, 1f), (0.5f, 0f, 0f), (0.15f, 0f, -1.5f) }, circles);
        Assert.All(fixtures.Skip(1).Take(3), f => Assert.False(f.IsSensor));
        Assert.True(fixtures[4].IsSensor);
        // The foot sensor's tag is a trigger that points back to the character, while the other
        // four fixtures carry the character itself. Code that reads tags has to handle both.
        var foot = Assert.IsType<TriggerOnObject<Character>>(fixtures[4].Tag);
        Assert.Same(character, foot.Owner);
        Assert.Equal(TriggerOnObject.Location.Bottom, foot.CurrentLocation);
        Assert.Equal(3f, character.Mass);
        Assert.True(character.Body.FixedRotation);
        Assert.All(fixtures.Take(4), f => Assert.Same(character, f.Tag));

        // Standing on the ground: a circle touches it, the box touches nothing.
        t.Tick(30);
        fixtures = character.Body!.FixtureList.ToList();
        var touching = new List<(Fixture Own, object? Other)>();
        for (ContactEdge? edge = character.Body!.ContactList; edge != null; edge = edge.Next)
        {
            Contact c = edge.Contact;
            // A contact may hold the character's fixture as A or B, so the body decides which one
            // is its own.
            Fixture own = c.FixtureA.Body == character.Body ? c.FixtureA : c.FixtureB;
            // Checked before the touching test, so the box may not even have a contact that is
            // merely near.
            Assert.NotSame(fixtures[0], own);
            if (c.IsTouching)
            {
                touching.Add((own, edge.Other.Tag));
            }
        }

        // Fixture 1 is the lower circle, the one expected to carry the character on the ground.
        Assert.Contains(touching, x => x.Other is Orvane.Gameplay.Environment.Ground && x.Own == fixtures[1]);
    }

    [Fact]
    public void An_id_is_given_once_and_forces_that_are_not_finite_never_reach_a_body()
    {
        var t = new TestWorld(TestMaps.Bare());
        ProbeCharacter character = t.AddCharacter(new Vector2(0f, 3f), 0);
        int id = character.ObjectId;
        using LogCapture log = LogCapture.Begin();

        // Setting a second id is ignored with a warning rather than an exception, so it adds
        // nothing to the error count below.
        character.SetObjectId(id + 10);
        character.ApplyForce(new Vector2(float.NaN, 0f));
        character.ApplyImpulse(new Vector2(float.PositiveInfinity, 1f), character.Position);
        character.LinearVelocity = new Vector2(0f, float.NaN);
        t.Tick();

        Assert.Equal(id, character.ObjectId);
        Assert.True(log.Contains("PhysicalObject: Can't set ObjectId, is already set!", Log.Level.Warning));
        // The three calls with NaN or infinity leave one error entry in total, not one each.
        Assert.Equal(1, log.Count(Log.Level.Error));
        Assert.True(character.Position.IsFinite() && character.LinearVelocity.IsFinite());
    }

    /// <summary>
    /// Sensors report contacts but do not push each other apart, so the circles stay at their
    /// positions until a test moves them. The defaults, a full mask and group 0, leave filtering
    /// open unless a test narrows it.
    /// </summary>
    private void Make(string name, uint category, Vector2 position, uint mask = uint.MaxValue, short group = 0)
    {
        var obj = new Named(_physics, name);
        obj.CreateBody(
            new BodyDef { Type = BodyType.Dynamic, Mass = 1f, Position = position },
            new FixtureDef(new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(0.5f, 0f)) { Category = category, Mask = mask, Group = group, IsSensor = true });
    }

    /// <summary>
    /// Finds the body through its tag and puts it far outside the other circles' reach. A name that
    /// matches nothing moves nothing and raises no error.
    /// </summary>
    private void MoveAway(string name)
    {
        foreach (Body body in _physics.BodyList)
        {
            if (body.Tag is Named named && named.Name == name)
            {
                named.Position = new Vector2(50f, 50f);
            }
        }
    }

    private void Step() => _physics.Step(GameWorld_Dt);

    private const float GameWorld_Dt = 1f / 30f;

    private sealed class Named : PhysicalObject
    {
        public Named(PhysicsWorld world, string name)
            : base(world)
        {
            Name = name;
        }

        public string Name { get; }

        /// <summary>
        /// Handlers join their arguments into strings, so this is what makes "ball" or "character"
        /// appear in the recorded calls.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Supplies the fixed prefix that the logging test expects in front of the controller's class
    /// name.
    /// </summary>
    private sealed class Prefix : ILogPrefix
    {
        public string GetLogPrefix() => "[Room:2]";
    }
}
