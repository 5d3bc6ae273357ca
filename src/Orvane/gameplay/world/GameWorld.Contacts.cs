using nkast.Aether.Physics2D.Dynamics.Contacts;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay;

public sealed partial class GameWorld
{
    /// <summary>
    /// Registers the contact handlers of the world's map objects: magnetic fields, teleports, stun walls and the
    /// ball's ground contacts. Called once by the constructor.
    /// </summary>
    public void InitCollisions()
    {
        CollisionController cc = CollisionController;
        cc.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.MagneticField, OnBallCollideStartWithMagneticField);
        cc.RegisterEndHandler(CollisionCategory.Ball, CollisionCategory.MagneticField, OnBallCollideEndWithMagneticField);
        cc.RegisterStartHandler(CollisionCategory.Character, CollisionCategory.MagneticField, OnCharacterCollideStartWithMagneticField);
        cc.RegisterEndHandler(CollisionCategory.Character, CollisionCategory.MagneticField, OnCharacterCollideEndWithMagneticField);
        cc.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.Teleport, OnBallCollideStartWithTeleport);
        cc.RegisterEndHandler(CollisionCategory.Ball, CollisionCategory.Teleport, OnBallCollideEndWithTeleport);
        cc.RegisterStartHandler(CollisionCategory.Character, CollisionCategory.Teleport, OnCharacterCollideStartWithTeleport);
        cc.RegisterEndHandler(CollisionCategory.Character, CollisionCategory.Teleport, OnCharacterCollideEndWithTeleport);
        cc.RegisterStartHandler(CollisionCategory.Character, CollisionCategory.StunWall, OnCharacterCollideStartWithStunWall);
        cc.RegisterEndHandler(CollisionCategory.Character, CollisionCategory.StunWall, OnCharacterCollideEndWithStunWall);
        cc.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.Platform, OnBallCollideStartWith);
        cc.RegisterEndHandler(CollisionCategory.Ball, CollisionCategory.Platform, OnBallCollideEndWith);
        cc.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.Ground, OnBallCollideStartWith);
        cc.RegisterEndHandler(CollisionCategory.Ball, CollisionCategory.Ground, OnBallCollideEndWith);
    }

    private void OnBallCollideStartWithMagneticField(object a, object b, Contact c)
    {
        if (a is Ball ball && b is MagneticField<Character> field)
        {
            field.AddToField(ball);
        }
    }

    private void OnBallCollideEndWithMagneticField(object a, object b, Contact c)
    {
        if (a is Ball ball && b is MagneticField<Character> field)
        {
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
            PostUpdateManager.AddPostUpdate(teleport.QueuedCheckWhoStay);
        }
    }

    private void OnBallCollideEndWithTeleport(object a, object b, Contact c)
    {
    }

    private void OnCharacterCollideStartWithTeleport(object a, object b, Contact c)
    {
        if (a is Character && b is Teleport teleport)
        {
            PostUpdateManager.AddPostUpdate(teleport.QueuedCheckWhoStay);
        }
    }

    private void OnCharacterCollideEndWithTeleport(object a, object b, Contact c)
    {
    }

    private void OnCharacterCollideStartWithStunWall(object a, object b, Contact c)
    {
        if (a is Character && b is StunWall wall)
        {
            wall.CheckWhoStay();
        }
    }

    private void OnCharacterCollideEndWithStunWall(object a, object b, Contact c)
    {
    }

    private void OnBallCollideStartWith(object a, object b, Contact c)
    {
        if (a is Ball ball && b is PhysicalObject ground && (b is Platform || b is Ground))
        {
            ball.GroundUnit.SetOnGround(true, ground);
            ball.FloorNumber = ground.FloorNumber;
            ReleaseJointOnLanding(ball);
        }
    }

    private void OnBallCollideEndWith(object a, object b, Contact c)
    {
        if (a is Ball ball && (b is Platform || b is Ground))
        {
            ball.GroundUnit.SetOnGround(false, b);
        }
    }
}
