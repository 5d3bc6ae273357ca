/*
 * Routes the ball's and the characters' contacts with map objects to the object touched. One
 * table, built by the static initialiser, maps a pair of collision categories to a start and an
 * end handler; the world arrives as an argument and is cast back to GameWorld, so the table holds
 * no match state. Each handler that acts checks the types of both objects first and then passes
 * the event on. Magnetic fields and the ball's ground state depend on starts and ends arriving in
 * pairs, while teleports and stun walls react to starts only.
 */
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay;

public sealed partial class GameWorld
{
    // Every world's contact handlers, made once and shared: a handler gets its world first.
    private static readonly CollisionTable _contactHandlers = BuildContactHandlers();

    /// <summary>
    /// Runs inside a static field initialiser, so there is no world to bind a handler to, and an
    /// exception thrown here surfaces as a TypeInitializationException.
    /// </summary>
    private static CollisionTable BuildContactHandlers()
    {
        var table = new CollisionTable();
        AddMapObjectHandlers(table);
        AddMatchHandlers(table);
        // The table that is kept is the one Seal returns, so a new group of handlers has to be
        // registered above this line.
        return table.Seal();
    }

    /// <summary>The handlers of the world's map objects: magnetic fields, teleports, stun walls and the ball's ground contacts.</summary>
    private static void AddMapObjectHandlers(CollisionTable table)
    {
        // The order of the categories matches the handler's parameters: Ball comes first, so the
        // handler looks for the ball in a and the field in b. A static lambda cannot capture a
        // world, which is what lets every match share it.
        table.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.MagneticField, static (w, a, b, c) => ((GameWorld)w).OnBallCollideStartWithMagneticField(a, b, c), nameof(OnBallCollideStartWithMagneticField));
        table.RegisterEndHandler(CollisionCategory.Ball, CollisionCategory.MagneticField, static (w, a, b, c) => ((GameWorld)w).OnBallCollideEndWithMagneticField(a, b, c), nameof(OnBallCollideEndWithMagneticField));
        table.RegisterStartHandler(CollisionCategory.Character, CollisionCategory.MagneticField, static (w, a, b, c) => ((GameWorld)w).OnCharacterCollideStartWithMagneticField(a, b, c), nameof(OnCharacterCollideStartWithMagneticField));
        table.RegisterEndHandler(CollisionCategory.Character, CollisionCategory.MagneticField, static (w, a, b, c) => ((GameWorld)w).OnCharacterCollideEndWithMagneticField(a, b, c), nameof(OnCharacterCollideEndWithMagneticField));
        table.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.Teleport, static (w, a, b, c) => ((GameWorld)w).OnBallCollideStartWithTeleport(a, b, c), nameof(OnBallCollideStartWithTeleport));
        table.RegisterEndHandler(CollisionCategory.Ball, CollisionCategory.Teleport, static (w, a, b, c) => ((GameWorld)w).OnBallCollideEndWithTeleport(a, b, c), nameof(OnBallCollideEndWithTeleport));
        table.RegisterStartHandler(CollisionCategory.Character, CollisionCategory.Teleport, static (w, a, b, c) => ((GameWorld)w).OnCharacterCollideStartWithTeleport(a, b, c), nameof(OnCharacterCollideStartWithTeleport));
        table.RegisterEndHandler(CollisionCategory.Character, CollisionCategory.Teleport, static (w, a, b, c) => ((GameWorld)w).OnCharacterCollideEndWithTeleport(a, b, c), nameof(OnCharacterCollideEndWithTeleport));
        table.RegisterStartHandler(CollisionCategory.Character, CollisionCategory.StunWall, static (w, a, b, c) => ((GameWorld)w).OnCharacterCollideStartWithStunWall(a, b, c), nameof(OnCharacterCollideStartWithStunWall));
        table.RegisterEndHandler(CollisionCategory.Character, CollisionCategory.StunWall, static (w, a, b, c) => ((GameWorld)w).OnCharacterCollideEndWithStunWall(a, b, c), nameof(OnCharacterCollideEndWithStunWall));
        // Platform and Ground share one pair of handlers, which tell the two apart by the type of
        // b.
        table.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.Platform, static (w, a, b, c) => ((GameWorld)w).OnBallCollideStartWith(a, b, c), nameof(OnBallCollideStartWith));
        table.RegisterEndHandler(CollisionCategory.Ball, CollisionCategory.Platform, static (w, a, b, c) => ((GameWorld)w).OnBallCollideEndWith(a, b, c), nameof(OnBallCollideEndWith));
        table.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.Ground, static (w, a, b, c) => ((GameWorld)w).OnBallCollideStartWith(a, b, c), nameof(OnBallCollideStartWith));
        table.RegisterEndHandler(CollisionCategory.Ball, CollisionCategory.Ground, static (w, a, b, c) => ((GameWorld)w).OnBallCollideEndWith(a, b, c), nameof(OnBallCollideEndWith));
    }

    private void OnBallCollideStartWithMagneticField(object a, object b, Contact c)
    {
        // The pattern fails on null as well as on another type, so an unexpected pair is ignored
        // instead of throwing.
        if (a is Ball ball && b is MagneticField<Character> field)
        {
            field.AddToField(ball);
        }
    }

    private void OnBallCollideEndWithMagneticField(object a, object b, Contact c)
    {
        if (a is Ball ball && b is MagneticField<Character> field)
        {
            // Undoes the AddToField of the start handler; without it the ball would stay listed in
            // a field it has left.
            field.RemoveFromField(ball);
        }
    }

    private void OnCharacterCollideStartWithMagneticField(object a, object b, Contact c)
    {
        if (a is Character character && b is MagneticField<Character> field)
        {
            field.AddToField(character);
        }
    }

    private void OnCharacterCollideEndWithMagneticField(object a, object b, Contact c)
    {
        if (a is Character character && b is MagneticField<Character> field)
        {
            field.RemoveFromField(character);
        }
    }

    private void OnBallCollideStartWithTeleport(object a, object b, Contact c)
    {
        if (a is Ball && b is Teleport teleport)
        {
            // The ball is not handed over: the teleport is only asked to check who stands in it,
            // so that check, not this contact, decides who is affected.
            teleport.QueueCheckWhoStay();
        }
    }

    private void OnBallCollideEndWithTeleport(object a, object b, Contact c)
    {
    }

    private void OnCharacterCollideStartWithTeleport(object a, object b, Contact c)
    {
        if (a is Character && b is Teleport teleport)
        {
            teleport.QueueCheckWhoStay();
        }
    }

    private void OnCharacterCollideEndWithTeleport(object a, object b, Contact c)
    {
    }

    private void OnCharacterCollideStartWithStunWall(object a, object b, Contact c)
    {
        if (a is Character && b is StunWall wall)
        {
            // Called directly, where the teleport handlers call a queueing method, so the check
            // runs before this handler returns.
            wall.CheckWhoStay();
        }
    }

    private void OnCharacterCollideEndWithStunWall(object a, object b, Contact c)
    {
    }

    private void OnBallCollideStartWith(object a, object b, Contact c)
    {
        // The PhysicalObject pattern gives access to FloorNumber, and the type test then narrows b
        // to the two kinds of surface a ball can land on.
        if (a is Ball ball && b is PhysicalObject ground && (b is Platform || b is Ground))
        {
            // The surface goes along with the flag because contacts can overlap: a ball rolling
            // from platform A to B may report the start with B before the end with A.
            ball.GroundUnit.SetOnGround(true, ground);
            ball.FloorNumber = ground.FloorNumber;
            ReleaseJointOnLanding(ball);
        }
    }

    private void OnBallCollideEndWith(object a, object b, Contact c)
    {
        if (a is Ball ball && (b is Platform || b is Ground))
        {
            // Only the ground state changes here. FloorNumber keeps the value of the last landing,
            // so a ball that bounces off a surface of floor 2 still carries 2 in the air.
            ball.GroundUnit.SetOnGround(false, b);
        }
    }
}
