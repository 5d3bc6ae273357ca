using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// The engine's contact-solver constraints, one set per thread for every match world stepped on it. Left to itself,
/// the engine makes a world's velocity and position constraints at its first step for 64 contacts whatever its islands
/// hold (some 26 KB of objects in every new match world, kept with the world in the pool), and larger ones when an
/// island has more. They are scratch: for each island the solver fills every constraint it uses before it reads it and
/// reads no other, and a step runs from its start to its end on one thread. So a world steps on its thread's set, lent
/// to it for the step (<see cref="Lend"/>) and taken back after it with whatever the engine grew it to
/// (<see cref="TakeBack"/>); a match plays the same on any set, whatever other worlds left in it.
/// </summary>
public static class SolverConstraints
{
    // Null on a thread that has stepped no world yet: the engine then makes the set at the first step, as it would.
    [ThreadStatic]
    private static ContactVelocityConstraint[]? _velocity;

    [ThreadStatic]
    private static ContactPositionConstraint[]? _position;

    /// <summary>Gives <paramref name="world"/>'s solver this thread's set, for one step on this thread.</summary>
    public static void Lend(PhysicsWorld world)
    {
        ContactSolver solver = SolverOf(world.Island);
        solver._velocityConstraints = _velocity;
        solver._positionConstraints = _position;
    }

    /// <summary>
    /// Takes this thread's set back from <paramref name="world"/>'s solver after its step, as the engine left it (grown
    /// for a larger island), so the world holds none between its steps.
    /// </summary>
    public static void TakeBack(PhysicsWorld world)
    {
        ContactSolver solver = SolverOf(world.Island);
        _velocity = solver._velocityConstraints;
        _position = solver._positionConstraints;
        solver._velocityConstraints = null;
        solver._positionConstraints = null;
    }

    /// <summary>The contacts <paramref name="world"/>'s solver holds constraints for now (0 between the steps of a world that borrows).</summary>
    public static int Held(PhysicsWorld world) => SolverOf(world.Island)._velocityConstraints?.Length ?? 0;

    // The island keeps its solver to itself; the solver's constraints are its public fields.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactSolver")]
    private static extern ref ContactSolver SolverOf(Island island);
}
