using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// The room of an engine world's contact solver. The engine makes its velocity and position constraints at the
/// world's first step for 64 contacts, whatever the world's islands hold (some 26 KB of objects, in every new match
/// world), and makes them again, larger, when an island has more contacts than they hold. They are scratch: the
/// solver fills each one it uses for an island before it reads it, and reads no other. So a new world for a match
/// like earlier ones can start with room for what those needed (<see cref="Make"/>), and a match with a larger island
/// grows them as the engine always does; play is the same either way.
/// </summary>
public static class ContactSolverRoom
{
    // Room in steps of this, so a match with one or two more contacts in an island than those noted does not make the
    // engine's 64 at once.
    private const int CONTACT_STEP = 8;

    // Whole bot matches of 2 to 8 players had islands of at most 4.5 to 6.2 contacts a player (10 to 20 matches of each
    // map and size): room for this many a player holds a room's match without the engine's 64 in most rooms.
    private const int FIRST_GUESS_CONTACTS_A_PLAYER = 7;

    /// <summary>
    /// The contacts a new world's solver gets room for before any match of its map and size is over: 7 a player and
    /// bot of the room (0 without a room: the engine's own).
    /// </summary>
    public static int FirstGuess(int players) => Math.Max(0, players) * FIRST_GUESS_CONTACTS_A_PLAYER;

    /// <summary>Room for <paramref name="contacts"/> contacts in the solver of a world that has not stepped yet (none for 0).</summary>
    public static void Make(PhysicsWorld world, int contacts)
    {
        ContactSolver solver = SolverOf(world.Island);
        if (contacts <= 0 || solver._velocityConstraints != null)
        {
            return;
        }

        int room = (contacts + CONTACT_STEP - 1) / CONTACT_STEP * CONTACT_STEP;
        var velocity = new ContactVelocityConstraint[room];
        var position = new ContactPositionConstraint[room];
        for (int i = 0; i < room; i++)
        {
            velocity[i] = new ContactVelocityConstraint();
            position[i] = new ContactPositionConstraint();
        }

        solver._velocityConstraints = velocity;
        solver._positionConstraints = position;
    }

    /// <summary>
    /// The most contacts one island of <paramref name="world"/> has had since its solver's room was made or
    /// <see cref="Forget"/> ran: every constraint the solver used holds the point count of the contact it solved (at
    /// least one: the solver takes only touching contacts), the others none.
    /// </summary>
    public static int Used(PhysicsWorld world)
    {
        ContactVelocityConstraint[]? constraints = SolverOf(world.Island)._velocityConstraints;
        for (int i = (constraints?.Length ?? 0) - 1; i >= 0; i--)
        {
            if (constraints![i].pointCount > 0)
            {
                return i + 1;
            }
        }

        return 0;
    }

    /// <summary>The contacts the solver holds room for (0 before the world's first step, unless <see cref="Make"/> gave some).</summary>
    public static int Room(PhysicsWorld world) => SolverOf(world.Island)._velocityConstraints?.Length ?? 0;

    /// <summary>Forgets what the world's earlier matches used, for a world kept for the next one.</summary>
    public static void Forget(PhysicsWorld world)
    {
        ContactVelocityConstraint[]? constraints = SolverOf(world.Island)._velocityConstraints;
        for (int i = 0; constraints != null && i < constraints.Length; i++)
        {
            constraints[i].pointCount = 0;
        }
    }

    // The island keeps its solver to itself; the solver's constraints are its public fields.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactSolver")]
    private static extern ref ContactSolver SolverOf(Island island);
}
