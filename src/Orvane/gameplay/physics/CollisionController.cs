using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Orvane.General;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Physics;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Units;

/// <summary>
/// The contact listener and filter of one match world. Handlers are registered per pair of categories and always
/// get their two objects in the registered order, whatever order the engine reports the fixtures in. Pre-solve
/// makes platforms one-way, keeps characters from standing on each other and leaves a contact of two circles
/// with one centre unsolved. The handlers of a world are a <see cref="CollisionTable"/> every world shares; a
/// controller's own registrations come beside them.
/// </summary>
public class CollisionController
{
    private readonly Dictionary<ulong, CollisionDelegateInfo> _collisionStartDelegates = new();
    private readonly Dictionary<ulong, CollisionDelegateInfo> _collisionEndDelegates = new();
    private readonly Dictionary<ulong, ShouldCollideDelegateInfo> _shouldCollideDelegates = new();
    private readonly ILogPrefix? _logPrefix;
    private readonly CollisionTable? _shared;
    private readonly object? _owner;

    public CollisionController(ILogPrefix? logPrefix = null)
    {
        _logPrefix = logPrefix;
    }

    /// <summary>A controller whose contacts also go to the handlers of <paramref name="shared"/> (sealed), given <paramref name="owner"/> first.</summary>
    public CollisionController(ILogPrefix? logPrefix, object owner, CollisionTable shared)
        : this(logPrefix)
    {
        if (!shared.IsSealed)
        {
            throw new ArgumentException("A shared collision table must be sealed before controllers read it.", nameof(shared));
        }

        _owner = owner;
        _shared = shared;
    }

    /// <summary>When set, what the handlers allocate during a step is charged to them, apart from the engine's own.</summary>
    public TickAllocations? Allocations { get; set; }

    public static ulong GetHash(uint a, uint b) => (ulong)a + b;

    public static bool NeedFlipArgs(uint a, uint b) => b < a;

    /// <summary>Installs this controller as the world's contact listener and contact filter.</summary>
    public void Attach(PhysicsWorld world)
    {
        ContactManager manager = world.ContactManager;
        manager.BeginContact = MeteredBeginContact;
        manager.EndContact = MeteredEndContact;
        manager.PreSolve = MeteredPreSolve;
        manager.ContactFilter = MeteredShouldCollide;

        // PostSolve does nothing, and with a listener installed the engine reports every contact's impulses
        // after each step, so it is left out.
    }

    private bool MeteredBeginContact(Contact contact)
    {
        TickAllocations? meter = Allocations;
        if (meter == null)
        {
            return BeginContact(contact);
        }

        meter.Enter(TickAllocations.Part.Handlers);
        try
        {
            return BeginContact(contact);
        }
        finally
        {
            meter.Leave();
        }
    }

    private void MeteredEndContact(Contact contact)
    {
        TickAllocations? meter = Allocations;
        meter?.Enter(TickAllocations.Part.Handlers);
        try
        {
            EndContact(contact);
        }
        finally
        {
            meter?.Leave();
        }
    }

    private void MeteredPreSolve(Contact contact, ref Manifold oldManifold)
    {
        TickAllocations? meter = Allocations;
        meter?.Enter(TickAllocations.Part.Handlers);
        try
        {
            PreSolve(contact, ref oldManifold);
        }
        finally
        {
            meter?.Leave();
        }
    }

    private bool MeteredShouldCollide(Fixture fixtureA, Fixture fixtureB)
    {
        TickAllocations? meter = Allocations;
        if (meter == null)
        {
            return ShouldCollide(fixtureA, fixtureB);
        }

        meter.Enter(TickAllocations.Part.Handlers);
        try
        {
            return ShouldCollide(fixtureA, fixtureB);
        }
        finally
        {
            meter.Leave();
        }
    }

    /// <summary>One handler per pair and table, the shared table's included; a second registration of the same pair throws.</summary>
    public void RegisterStartHandler(uint collisionCategoryA, uint collisionCategoryB, CollisionDelegate handler)
    {
        ulong pair = GetHash(collisionCategoryA, collisionCategoryB);
        if (_shared != null && _shared.HasStart(pair))
        {
            throw new ArgumentException("The shared table has a start handler of this pair already.", nameof(collisionCategoryA));
        }

        _collisionStartDelegates.Add(pair, new CollisionDelegateInfo(handler, NeedFlipArgs(collisionCategoryA, collisionCategoryB)));
    }

    public void RegisterEndHandler(uint collisionCategoryA, uint collisionCategoryB, CollisionDelegate handler)
    {
        ulong pair = GetHash(collisionCategoryA, collisionCategoryB);
        if (_shared != null && _shared.HasEnd(pair))
        {
            throw new ArgumentException("The shared table has an end handler of this pair already.", nameof(collisionCategoryA));
        }

        _collisionEndDelegates.Add(pair, new CollisionDelegateInfo(handler, NeedFlipArgs(collisionCategoryA, collisionCategoryB)));
    }

    public void RegisterShouldCollideHandler(uint collisionCategoryA, uint collisionCategoryB, ShouldCollideDelegate handler) =>
        _shouldCollideDelegates.Add(GetHash(collisionCategoryA, collisionCategoryB), new ShouldCollideDelegateInfo(handler, NeedFlipArgs(collisionCategoryA, collisionCategoryB)));

    public virtual bool BeginContact(Contact contact)
    {
        Dispatch(true, contact);
        return true;
    }

    public virtual void EndContact(Contact contact) => Dispatch(false, contact);

    public virtual void PostSolve(Contact contact, ContactVelocityConstraint impulse)
    {
    }

    public virtual bool ShouldCollide(Fixture fixtureA, Fixture fixtureB)
    {
        if (fixtureA.CollisionGroup == fixtureB.CollisionGroup && fixtureA.CollisionGroup != 0)
        {
            return fixtureA.CollisionGroup > 0;
        }

        object? a = fixtureA.Tag;
        object? b = fixtureB.Tag;
        if (a == null || b == null || IsCharacterBox(fixtureA, a) || IsCharacterBox(fixtureB, b))
        {
            return false;
        }

        uint catA = CollisionCategory.Of(fixtureA);
        uint catB = CollisionCategory.Of(fixtureB);
        if (((uint)fixtureA.CollidesWith & catB) == 0 || ((uint)fixtureB.CollidesWith & catA) == 0)
        {
            return false;
        }

        if (!_shouldCollideDelegates.TryGetValue(GetHash(catA, catB), out ShouldCollideDelegateInfo info))
        {
            return !IsKeptPair(fixtureA, a, fixtureB, b);
        }

        try
        {
            return info.NeedFlipArgs == (catB < catA) ? info.ShouldCollideDelegate(a, b) : info.ShouldCollideDelegate(b, a);
        }
        catch (Exception ex)
        {
            LogHandlerError(ex, "ShouldCollide");
            return true;
        }
    }

    /// <summary>Where the pairs of the characters' feet go instead of becoming contacts; null: they become contacts.</summary>
    public FootSensing? Feet { get; set; }

    /// <summary>Where the pairs of magnetic fields and characters go instead of becoming contacts; null: they become contacts.</summary>
    public FieldSensing? Fields { get; set; }

    // A pair kept by the world's foot or field sensing instead: as a sensor contact it would cost an overlap test
    // with new vertex arrays every step.
    private bool IsKeptPair(Fixture fixtureA, object a, Fixture fixtureB, object b)
    {
        if (Feet != null)
        {
            if (a is TriggerOnObject<Character>)
            {
                Feet.Pair(fixtureA, fixtureB);
                return true;
            }

            if (b is TriggerOnObject<Character>)
            {
                Feet.Pair(fixtureB, fixtureA);
                return true;
            }
        }

        return Fields != null && Fields.Pair(fixtureA, a, fixtureB, b);
    }

    /// <summary>
    /// A character's box once it is a sensor (its circles touch the world for it): it stays the character's main
    /// fixture, with its filter, for queries and category reads, but makes no contact. The engine's overlap test of
    /// two polygons starts from each polygon's first vertex, which lies on the other side of a mirrored match, and
    /// can tell a grazing touch differently there.
    /// </summary>
    public static bool IsCharacterBox(Fixture fixture, object tag) =>
        fixture.IsSensor && tag is Character character && ReferenceEquals(character.Fixture, fixture);

    /// <summary>
    /// A contact of two circles whose centres are one point (two characters come to rest in one spot, say, after
    /// passing through each other): it has no direction to push them apart in, and the engine then pushes along
    /// +x whichever side of the field they are on, so a match and its mirror image would part there. Such a
    /// contact is not solved; the circles push each other again once their centres differ.
    /// </summary>
    public static bool CirclesShareCentre(Contact contact)
    {
        if (contact.Manifold.Type != ManifoldType.Circles || contact.Manifold.PointCount == 0)
        {
            return false;
        }

        contact.FixtureA.Body.GetTransform(out Transform xfA);
        contact.FixtureB.Body.GetTransform(out Transform xfB);
        Vector2 centreA = Transform.Multiply(ref contact.Manifold.LocalPoint, ref xfA);
        Vector2 centreB = Transform.Multiply(contact.Manifold.Points[0].LocalPoint, ref xfB);

        // The engine's own test: centres nearer than its epsilon are one point to it.
        Vector2.DistanceSquared(ref centreA, ref centreB, out float distanceSquared);
        return distanceSquared <= Settings.Epsilon * Settings.Epsilon;
    }

    public virtual void PreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact == null)
        {
            return;
        }

        Fixture fixtureA = contact.FixtureA;
        Fixture fixtureB = contact.FixtureB;
        uint catA = CollisionCategory.Of(fixtureA);
        uint catB = CollisionCategory.Of(fixtureB);
        if (catA == CollisionCategory.Trigger || catB == CollisionCategory.Trigger)
        {
            return;
        }

        try
        {
            if (CirclesShareCentre(contact))
            {
                contact.Enabled = false;
            }
            else if (fixtureB.Tag is Platform platformB)
            {
                ApplyPlatformRule(contact, platformB, fixtureA);
            }
            else if (fixtureA.Tag is Platform platformA)
            {
                ApplyPlatformRule(contact, platformA, fixtureB);
            }
            else if (catA == CollisionCategory.Character && catB == CollisionCategory.Character
                && fixtureA.Tag is Character p1 && fixtureB.Tag is Character p2)
            {
                float y1 = p1.Position.Y;
                float y2 = p2.Position.Y;
                if (y1 - p1.GetScaledHalfHeight() > y2 || y2 - p2.GetScaledHalfHeight() > y1)
                {
                    contact.Enabled = false;
                }
                else
                {
                    // Characters touch through circles: two of them one above the other meet along a steep normal,
                    // which would let one stand on the other's head. They only push each other sideways.
                    contact.GetWorldManifold(out nkast.Aether.Physics2D.Common.Vector2 normal, out _);
                    if (MathF.Abs(normal.Y) > MathF.Abs(normal.X))
                    {
                        contact.Enabled = false;
                    }
                }
            }
        }
        catch (Exception ex)
        {
            LogHandlerError(ex, "PreSolve");
        }
    }

    /// <summary>
    /// One-way platforms: a character or the ball lands only from above, once the centre of its lower circle
    /// (the ball's centre less its radius) is at least 0.485 over the platform's centre; a character asking to get
    /// down drops through every platform above the lowest floor until it is below that line.
    /// </summary>
    private static void ApplyPlatformRule(Contact contact, Platform platform, Fixture other)
    {
        float line = platform.Position.Y + 0.5f - 0.015f;
        uint category = CollisionCategory.Of(other);
        if (category == CollisionCategory.Character && other.Tag is Character character)
        {
            if (character.IsGoGetDown && character.FloorNumber > 0)
            {
                contact.Enabled = false;
            }

            if (character.Position.Y - character.GetScaledRadius() < line)
            {
                contact.Enabled = false;
                character.IsGoGetDown = false;
            }
        }
        else if (category == CollisionCategory.Ball && other.Tag is Ball ball)
        {
            if (ball.Position.Y - ball.GetScaledHeight() < line)
            {
                contact.Enabled = false;
            }
        }
    }

    private void Dispatch(bool start, Contact contact)
    {
        Fixture fixtureA = contact.FixtureA;
        Fixture fixtureB = contact.FixtureB;
        uint a = CollisionCategory.Of(fixtureA);
        uint b = CollisionCategory.Of(fixtureB);
        ulong pair = GetHash(a, b);
        SharedCollisionDelegateInfo shared = default;
        CollisionDelegateInfo own = default;
        bool found = _shared != null && (start ? _shared.TryGetStart(pair, out shared) : _shared.TryGetEnd(pair, out shared));
        if (!found && !(start ? _collisionStartDelegates : _collisionEndDelegates).TryGetValue(pair, out own))
        {
            return;
        }

        object? userA = fixtureA.Tag;
        object? userB = fixtureB.Tag;
        if (userA == null || userB == null)
        {
            return;
        }

        bool inOrder = (found ? shared.NeedFlipArgs : own.NeedFlipArgs) == (b < a);
        object first = inOrder ? userA : userB;
        object second = inOrder ? userB : userA;

        // A handler that throws would leave the step half done and lose every later contact of it: it is logged
        // and the step goes on.
        try
        {
            if (found)
            {
                shared.Handler(_owner!, first, second, contact);
            }
            else
            {
                own.CollisionDelegate(first, second, contact);
            }
        }
        catch (Exception ex)
        {
            LogHandlerError(ex, found ? shared.Name : own.CollisionDelegate.Method.Name);
        }
    }

    private void LogHandlerError(Exception ex, string handler) =>
        Log.Error((_logPrefix?.GetLogPrefix() ?? string.Empty) + "CollisionController: " + handler + " threw " + ex.GetType().Name + ": " + ex.Message + System.Environment.NewLine + ex.StackTrace);
}
