using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay;

/// <summary>
/// What touches between world objects do. These run inside the physics step: they change flags, friction,
/// velocities and pending forces, and queue anything that creates or destroys bodies for after the step.
/// Abilities are reached through the character's container by id, so a handler works once its ability exists.
/// </summary>
public partial class GameWorld
{
    private const float PUSH_AWAY_SIDE_CHANCE = 0.5f;
    private const float AIRBORNE_PUSH_FACTOR = 0.5f;

    private static readonly Vector2 _pushRight = new(1f, 0f);
    private static readonly Vector2 _pushLeft = new(-1f, 0f);

    /// <summary>The handlers of characters, the ball and their touches; the map objects' own come beside them.</summary>
    private static void AddMatchHandlers(CollisionTable table)
    {
        table.RegisterStartHandler(CollisionCategory.PlatformSmasher, CollisionCategory.Ground, static (w, a, b, c) => ((GameWorld)w).OnPlatformSmasherCollideStartWithGround(a, b, c), nameof(OnPlatformSmasherCollideStartWithGround));
        table.RegisterStartHandler(CollisionCategory.Character, CollisionCategory.Ball, static (w, a, b, c) => ((GameWorld)w).OnCharacterCollideStartWithBall(a, b, c), nameof(OnCharacterCollideStartWithBall));
        table.RegisterEndHandler(CollisionCategory.Character, CollisionCategory.Ball, static (w, a, b, c) => ((GameWorld)w).OnCharacterCollideEndWithBall(a, b, c), nameof(OnCharacterCollideEndWithBall));
        table.RegisterStartHandler(CollisionCategory.Character, CollisionCategory.CharacterClone, static (w, a, b, c) => ((GameWorld)w).OnCharacterCollideStartWithCharacterClone(a, b, c), nameof(OnCharacterCollideStartWithCharacterClone));
        table.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.CharacterClone, static (w, a, b, c) => ((GameWorld)w).OnBallCollideStartWithCharacterClone(a, b, c), nameof(OnBallCollideStartWithCharacterClone));
        table.RegisterStartHandler(CollisionCategory.Character, CollisionCategory.Goal, static (w, a, b, c) => ((GameWorld)w).OnCharacterCollideStartWithGoal(a, b, c), nameof(OnCharacterCollideStartWithGoal));
        table.RegisterStartHandler(CollisionCategory.Character, CollisionCategory.Character, static (w, a, b, c) => ((GameWorld)w).OnCharacterCollideStartWithCharacter(a, b, c), nameof(OnCharacterCollideStartWithCharacter));
        table.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.Goal, static (w, a, b, c) => ((GameWorld)w).OnBallCollideStartWithGoal(a, b, c), nameof(OnBallCollideStartWithGoal));
    }

    public void OnBallCollideStartWithGoal(object a, object b, Contact contact)
    {
        if (a is Ball ball && b is Goal goal)
        {
            OnGoal(ball, goal);
        }
    }

    public void OnCharacterCollideStartWithGoal(object a, object b, Contact contact)
    {
        if (a is Character character && b is Goal)
        {
            Log.Info($"{LogPrefix}### OnCharacterCollideStartWithGoal");
            character.GetAbilitys().ForceDeactivateIfActive(GameplayConfig.Ability.Names.CatchThrow);
        }
    }

    /// <summary>A character touching the ball is credited with it, slides over it, and is pushed off when on top.</summary>
    public void OnCharacterCollideStartWithBall(object a, object b, Contact contact)
    {
        if (a is not Character character || b is not Ball ball || character.Body == null || ball.Body == null)
        {
            return;
        }

        if (!ball.IsProtected())
        {
            SetLastCharacterWithBall(character);
        }

        SetFriction(character, 0f);
        if (character.Position.Y > ball.Position.Y + ball.ScaleController.GetHeight())
        {
            PushCharacterAway(character, ball);
        }
    }

    public void OnCharacterCollideEndWithBall(object a, object b, Contact contact)
    {
        if (a is Character character && b is Ball && character.Body != null)
        {
            SetFriction(character, character.Config.Friction);
        }
    }

    public void OnPlatformSmasherCollideStartWithGround(object a, object b, Contact contact)
    {
        if (a is not Character character)
        {
            return;
        }

        if (character.GetAbilitys().IsContains(GameplayConfig.Ability.Names.Fallout)
            && character.GetAbilitys().Container[GameplayConfig.Ability.Names.Fallout] is Abilitys.Interface.IAreaBlast blast)
        {
            blast.DoAOEDamage();
            character.GetAbilitys().Container[GameplayConfig.Ability.Names.Fallout].Deactivate();
            return;
        }

        Log.Warning(LogPrefix + "#OnPlatformSmasherCollideStartWithGround: Ability not found!");
    }

    /// <summary>
    /// Two characters meet: touching reveals a hidden one; one landing on the other is pushed off; face to face
    /// they slow down and push each other, and a dashing enemy stuns.
    /// </summary>
    public void OnCharacterCollideStartWithCharacter(object a, object b, Contact contact)
    {
        if (a is not Character first || b is not Character second || first.Body == null || second.Body == null)
        {
            return;
        }

        first.GetAbilitys().ForceDeactivateIfActive(GameplayConfig.Ability.Names.HideMe);
        second.GetAbilitys().ForceDeactivateIfActive(GameplayConfig.Ability.Names.HideMe);
        Vector2 p1 = first.Position;
        Vector2 p2 = second.Position;
        if (p1.Y > p2.Y)
        {
            PushCharacterAway(first, second);
            return;
        }

        bool backToBack =
            (!first.Movable.IsFacingRight() && p1.X < p2.X && second.Movable.IsFacingRight())
            || (!second.Movable.IsFacingRight() && p2.X < p1.X && first.Movable.IsFacingRight());
        if (backToBack)
        {
            return;
        }

        first.Movable.Slowdown();
        second.Movable.Slowdown();
        CharacterBitActions(first, second);
        CharacterBitActions(second, first);
    }

    public void OnCharacterCollideStartWithCharacterClone(object a, object b, Contact contact)
    {
        if (a is not Character character || b is not CharacterClone clone)
        {
            return;
        }

        Character? owner = clone.GetOwner();
        if (owner == null || owner.TeamId == character.TeamId || !owner.GetAbilitys().IsContains(GameplayConfig.Ability.Names.StaticClone))
        {
            return;
        }

        (owner.GetAbilitys().Container[GameplayConfig.Ability.Names.StaticClone] as Abilitys.Interface.ICloneOwner)?.DestroyClone(clone);
        StunHit(character, character.Movable.IsFacingRight());
    }

    public void OnBallCollideStartWithCharacterClone(object a, object b, Contact contact)
    {
        if (a is not Ball ball || b is not CharacterClone clone || ball.Body == null)
        {
            return;
        }

        ball.LinearVelocity = -ball.LinearVelocity;
        Character? owner = clone.GetOwner();
        if (owner != null && owner.GetAbilitys().IsContains(GameplayConfig.Ability.Names.StaticClone))
        {
            (owner.GetAbilitys().Container[GameplayConfig.Ability.Names.StaticClone] as Abilitys.Interface.ICloneOwner)?.DestroyClone(clone);
        }
    }

    /// <summary>A ball carried on a joint that lands stops, and its carrier's fast carrying ends.</summary>
    private static void ReleaseJointOnLanding(Ball ball)
    {
        if (ball.IsUseInJoint && ball.Body != null)
        {
            ball.ResetDynamics();
            ball.WhoInitialJoint?.GetAbilitys().ForceDeactivateIfActive(GameplayConfig.Ability.Names.FastBallCarrying);
        }
    }

    /// <summary>Runs a generic trigger's enter action on the other object when its condition matches. Registered for no pair.</summary>
    public void OnTriggerCollideStartWith(object a, object b, Contact contact)
    {
        if (a is Trigger trigger && b != null && (trigger.ConditionOnEnter == null || trigger.ConditionOnEnter.IsMatch(b)))
        {
            trigger.ActionOnEnter(b);
        }
    }

    /// <summary>Runs a generic trigger's exit action on the other object when its condition matches. Registered for no pair.</summary>
    public void OnTriggerCollideEndWith(object a, object b, Contact contact)
    {
        if (a is Trigger trigger && b != null && (trigger.ConditionOnExit == null || trigger.ConditionOnExit.IsMatch(b)))
        {
            trigger.ActionOnExit(b);
        }
    }

    /// <summary>Pushes <paramref name="character"/> sideways off <paramref name="other"/>, after the step.</summary>
    public void PushCharacterAway(Character character, PhysicalObject other)
    {
        float dx = character.Position.X - other.Position.X;
        int direction = MathF.Sign(dx);
        if (direction == 0)
        {
            // The side is drawn relative to the way the character faces, so a mirrored match draws the mirrored side.
            direction = Random.NextDouble() > PUSH_AWAY_SIDE_CHANCE ? -1 : 1;
            direction *= character.Movable.IsFacingRight() ? 1 : -1;
        }

        int strength = Random.NextRange(Min_PushForceSimpleBit, Max_PushForceSimpleBit);
        character.RecievePushForce = new Vector2(direction * strength, 0f);
        PostUpdateManager.AddPostUpdate(character.RecievePushAction);
    }

    /// <summary>
    /// <paramref name="a"/> hits <paramref name="b"/>: a push along a's run, and when a charges (dash, dash to a
    /// character, jump forward) into an enemy, a stun; a hit ball carrier drops the ball in a's facing direction.
    /// </summary>
    private void CharacterBitActions(Character a, Character b)
    {
        Abilitys.AbilityContainer<Character> abilities = a.GetAbilitys();
        bool dash = abilities.IsAbilityActive(GameplayConfig.Ability.Names.Dash);
        bool dashToCharacter = abilities.IsAbilityActive(GameplayConfig.Ability.Names.DashToCharacter);
        bool charging = dash || dashToCharacter || abilities.IsAbilityActive(GameplayConfig.Ability.Names.JumpForward);

        int strength = dash
            ? Random.NextRange(Min_DashPushForce, Max_DashPushForce)
            : Random.NextRange(Min_PushForceSimpleBit, Max_PushForceSimpleBit);
        int side = MathF.Sign(a.LinearVelocity.X);
        float push = strength * side * (b.GroundUnit.IsOnGround() ? 1f : AIRBORNE_PUSH_FACTOR);
        b.RecievePushForce = new Vector2(push, 0f);
        PostUpdateManager.AddPostUpdate(b.RecievePushAction);

        if (!charging || a.TeamId == b.TeamId)
        {
            return;
        }

        StunHit(b, a.Movable.IsFacingRight());
        if (dashToCharacter)
        {
            abilities.ForceDeactivateIfActive(GameplayConfig.Ability.Names.DashToCharacter);
        }
    }

    /// <summary>
    /// Stuns <paramref name="victim"/>: a ball carrier for the basic time, dropping the ball toward the hitter's
    /// facing side; anyone else for the micro time.
    /// </summary>
    private void StunHit(Character victim, bool towardRight)
    {
        Abilitys.AbilityContainer<Character> abilities = victim.GetAbilitys();
        StunConfig? stun = abilities.GetConfig<StunConfig>(GameplayConfig.Ability.Names.Stun);
        if (stun == null)
        {
            return;
        }

        if (abilities.IsAbilityActive(GameplayConfig.Ability.Names.CatchThrow))
        {
            BallPushDirection = towardRight ? _pushRight : _pushLeft;
            abilities.Activate(GameplayConfig.Ability.Names.Stun, new[] { stun.BasicStunTime, 0 });
            abilities.ForceDeactivateIfActive(GameplayConfig.Ability.Names.CatchThrow);
        }
        else
        {
            abilities.Activate(GameplayConfig.Ability.Names.Stun, new[] { stun.MicroStunTime, 0 });
        }
    }

    private static void SetFriction(Character character, float friction)
    {
        Fixture? fixture = character.Fixture;
        if (fixture == null)
        {
            return;
        }

        fixture.Friction = friction;
        for (ContactEdge? edge = character.Body!.ContactList; edge != null; edge = edge.Next)
        {
            edge.Contact?.ResetFriction();
        }
    }
}
