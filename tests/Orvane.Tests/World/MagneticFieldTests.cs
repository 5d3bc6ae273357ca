/*
 * Checks which objects a magnetic field lists as inside it and what force it puts on them, by
 * stepping a bare world and reading velocities. The velocity tests share one pattern: a tick lets
 * the field notice who is inside, a teleport puts the object back in place at rest, and one more
 * tick gives a velocity that is exactly one step of gravity plus the field. Leaving out the second
 * teleport would mix the first tick's motion into the result. The other tests follow ObjectsInArea
 * as objects enter, leave, turn static, change category or are removed.
 */
using System.Numerics;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;

namespace Orvane.Tests.World;

public class MagneticFieldTests
{
    /// <summary>
    /// Must stay a whole number: the worlds get it cast to int, while the expected velocities use
    /// the float, so a fraction would make the two disagree.
    /// </summary>
    private const float G = 20f;
    private const float RADIUS = 2f;
    /// <summary>
    /// High above the owners at y 0.76, so an owner is far outside the radius of 2.
    /// </summary>
    private static readonly Vector2 Centre = new(0f, 30f);

    // Offsets from the centre in field radii; team 1 is the enemy of the field's owner (team 0).
    [Theory]
    [InlineData("enemy at 0.9 R pulled by its weight", true, -0.9f, 0f, 1, 1f, 0f)]
    [InlineData("enemy below the centre hangs against gravity", true, 0f, -0.9f, 1, 0f, 1f)]
    [InlineData("enemy at 1.01 R gets nothing", true, -1.01f, 0f, 1, 0f, 0f)]
    [InlineData("teammate of the owner gets nothing", true, -0.5f, 0f, 0, 0f, 0f)]
    [InlineData("enemy in a pushing field is pushed away", false, 0.5f, 0f, 1, 1f, 0f)]
    [InlineData("enemy exactly at the centre gets nothing", true, 0f, 0f, 1, 0f, 0f)]
    public void A_field_pulls_or_pushes_with_the_objects_weight_inside_its_radius(string name, bool attract, float dx, float dy, byte team, float fx, float fy)
    {
        var t = new TestWorld(TestMaps.Bare(), gravity: -(int)G);
        ProbeCharacter owner = t.AddCharacter(new Vector2(-12f, 0.76f), 0, userId: 1);
        Vector2 at = Centre + (new Vector2(dx, dy) * RADIUS);
        // A mass other than one shows that the force grows with the mass: 3 times 20 gives a force
        // of 60, which over the mass of 3 is 20 again, so the expected velocity needs no mass.
        ProbeCharacter target = t.AddCharacter(at, team, userId: 2, mass: 3);
        MagneticField<Character> field = t.World.CreateMagneticField(attract, 5f, RADIUS, Centre, owner);

        // The first tick finds who is inside; then the target is put back exactly in place, at rest.
        t.Tick();
        Assert.DoesNotContain(owner, field.ObjectsInArea);
        // A character has several circles that can each touch the field, yet it may be listed only
        // once, or it would be pulled once per circle. Zero is allowed for the cases where it gets
        // nothing.
        Assert.True(field.ObjectsInArea.Count(o => ReferenceEquals(o, target)) <= 1);
        target.DoTeleport(at, true);
        t.Tick();
        Vector2 change = target.LinearVelocity;

        // One step of v += dt (g + F/m) with F = m |g| along (fx, fy): the field adds |g| dt per unit of direction.
        Vector2 expected = new Vector2(fx, fy - 1f) * (G * TestWorld.DT);
        // For the enemy at 0.9 R the expected change is (1, -1) times 20 DT, the pull to the right
        // and gravity down; for the one below the centre it is zero, as the pull up cancels
        // gravity.
        Assert.True(Vector2.Distance(expected, change) < 1e-3f, name + ": expected " + expected + " got " + change);
        Assert.True(target.LinearVelocity.IsFinite());
    }

    [Fact]
    public void A_pushing_field_pushes_the_ball_away_with_its_weight_and_forgets_an_object_whose_body_is_gone()
    {
        var t = new TestWorld(TestMaps.Bare(), gravity: -(int)G);
        // One unit above the centre is half the radius, so the ball starts inside and is pushed
        // straight up, against gravity.
        t.World.BallRespawnPos = Centre + new Vector2(0f, 1f);
        t.World.CreateBall();
        MagneticField<Character> field = t.World.CreateMagneticField(false, 5f, RADIUS, Centre, null);
        t.Tick();
        Assert.Contains(t.World.Ball!, field.ObjectsInArea);
        // The ball is not put back at rest here, so the speed it already has is taken off to leave
        // the change of one step.
        Vector2 before = t.World.Ball!.LinearVelocity;
        t.Tick();

        Vector2 change = t.World.Ball.LinearVelocity - before;
        Assert.True(Vector2.Distance(Vector2.Zero, change) < 1e-3f, "the push up cancels gravity: " + change);

        // Kept in a local, since the check after the removal still needs the object itself.
        Ball ball = t.World.Ball;
        t.World.RemoveBall();
        t.Tick();
        Assert.DoesNotContain(ball, field.ObjectsInArea);
    }

    [Fact]
    public void A_field_acts_from_the_tick_after_it_was_made_and_ignores_an_inactive_fixture()
    {
        var t = new TestWorld(TestMaps.Bare(), gravity: -(int)G);
        ProbeCharacter target = t.AddCharacter(Centre + new Vector2(-1f, 0f), 1, userId: 2);
        MagneticField<Character> field = t.World.CreateMagneticField(true, 5f, RADIUS, Centre, null);
        Assert.Same(field, t.World.MagneticFields.Single());
        // The target already stands 1 from the centre, inside the radius of 2, but the list is
        // filled by a tick and not by the creation.
        Assert.Empty(field.ObjectsInArea);

        CollisionCategory.ChangeCollisionCategory(target, CollisionCategory.Inactive, CollisionCategory.InactiveCollideWith, false, true);
        // The category is judged on the fixture: the same character is refused when asked by its
        // fixture and accepted when asked as an object. The field also refuses itself.
        Assert.False(field.IsCanInteractWith(target.Fixture!));
        Assert.True(field.IsCanInteractWith(target));
        Assert.False(field.IsCanInteractWith(field));
    }

    [Fact]
    public void An_object_in_a_field_that_turns_inactive_is_no_longer_pulled_and_is_pulled_again_once_back_in_play()
    {
        var t = new TestWorld(TestMaps.Bare(), gravity: -(int)G);
        ProbeCharacter owner = t.AddCharacter(new Vector2(-12f, 0.76f), 0, userId: 1);
        Vector2 at = Centre + new Vector2(-0.5f * RADIUS, 0f);
        ProbeCharacter target = t.AddCharacter(at, 1, userId: 2, mass: 3);
        t.World.CreateMagneticField(true, 5f, RADIUS, Centre, owner);
        t.Tick();

        // Stunned inside the field: its contact ends under the new category, which no handler hears.
        CollisionCategory.ChangeCollisionCategory(target, CollisionCategory.Inactive, CollisionCategory.InactiveCollideWith, true, true);
        // This tick runs with the new category in force; the teleport then clears the speed it
        // gave, so the next tick alone is measured.
        t.Tick();
        target.DoTeleport(at, true);
        t.Tick();
        Vector2 gravityOnly = new Vector2(0f, -1f) * (G * TestWorld.DT);
        Assert.True(Vector2.Distance(gravityOnly, target.LinearVelocity) < 1e-3f, "an inactive object falls freely: " + target.LinearVelocity);

        CollisionCategory.ChangeCollisionCategory(target, CollisionCategory.Character, CollisionCategory.CharacterNormalCollideWith, true, true);
        t.Tick();
        target.DoTeleport(at, true);
        t.Tick();
        // Left of the centre the pull points right with the strength of gravity, hence 1 along x
        // beside -1 along y.
        Vector2 pulled = new Vector2(1f, -1f) * (G * TestWorld.DT);
        Assert.True(Vector2.Distance(pulled, target.LinearVelocity) < 1e-3f, "back in play it is pulled again: " + target.LinearVelocity);
    }

    [Fact]
    public void A_character_falling_into_a_field_made_before_is_pulled_and_let_go_once_out_of_it()
    {
        var t = new TestWorld(TestMaps.Bare(), gravity: -(int)G);
        ProbeCharacter owner = t.AddCharacter(new Vector2(-12f, 0.76f), 0, userId: 1);
        MagneticField<Character> field = t.World.CreateMagneticField(true, 5f, RADIUS, Centre, owner);
        t.Tick();

        // Above the field when it was made: it comes in by falling, not by the field's first look.
        ProbeCharacter target = t.AddCharacter(Centre + new Vector2(0f, 2f * RADIUS), 1, userId: 2, mass: 3);
        t.Tick();
        // It starts 4 above the centre and reaches 0.75 below its own, so its lowest point is
        // still well above the field's edge at 2 after one tick.
        Assert.DoesNotContain(target, field.ObjectsInArea);
        // Stops at the first tick that lists the target; the bound of 60 keeps a field that never
        // notices it from looping forever, and the next check then fails.
        for (int i = 0; i < 60 && !field.ObjectsInArea.Contains(target); i++)
        {
            t.Tick();
        }

        Assert.Single(field.ObjectsInArea, o => ReferenceEquals(o, target));

        // Held still inside, to the left of the centre: one step gives gravity and the pull of its weight.
        Vector2 at = Centre + new Vector2(-0.5f * RADIUS, 0f);
        // The fall brought it in with speed, and not all its circles need be inside yet; the first
        // teleport and tick settle it in place, the second pair measures one step.
        target.DoTeleport(at, true);
        t.Tick();
        target.DoTeleport(at, true);
        t.Tick();
        Vector2 pulled = new Vector2(1f, -1f) * (G * TestWorld.DT);
        Assert.True(Vector2.Distance(pulled, target.LinearVelocity) < 1e-3f, "a character that came in is pulled: " + target.LinearVelocity);

        // Taken out beside it at rest: off the list, it falls freely.
        Vector2 outside = Centre + new Vector2(3f * RADIUS, 0f);
        // Three radii put it 6 to the right of the centre, so no circle of it can still touch the
        // field.
        target.DoTeleport(outside, true);
        t.Tick();
        Assert.DoesNotContain(target, field.ObjectsInArea);
        target.DoTeleport(outside, true);
        t.Tick();
        Vector2 gravityOnly = new Vector2(0f, -1f) * (G * TestWorld.DT);
        Assert.True(Vector2.Distance(gravityOnly, target.LinearVelocity) < 1e-3f, "out of the field it falls freely: " + target.LinearVelocity);
    }

    // A character of radius 0.5 has circles of radius 0.25 at 0.5 below its centre, on it and 0.5 above. Held 1.9
    // from the centre (dy in radii): the outer circle lies 0.15 out of the field, the other two in it.
    [Theory]
    [InlineData("its top circle out above the centre: gravity and the pull down", 0.95f, -2f)]
    [InlineData("its bottom circle out below the centre: the pull up cancels gravity", -0.95f, 0f)]
    public void A_character_with_one_circle_out_of_a_field_and_the_others_in_is_still_pulled_and_let_go_once_all_are_out(string name, float dy, float fy)
    {
        var t = new TestWorld(TestMaps.Bare(), gravity: -(int)G);
        ProbeCharacter owner = t.AddCharacter(new Vector2(-12f, 0.76f), 0, userId: 1);
        ProbeCharacter target = t.AddCharacter(Centre, 1, userId: 2, mass: 3);
        MagneticField<Character> field = t.World.CreateMagneticField(true, 5f, RADIUS, Centre, owner);
        target.DoTeleport(Centre, true);
        // At the centre the character reaches only 0.75 up and down, so all its circles start
        // inside and the move below takes out just one.
        t.Tick(2);
        Assert.Contains(target, field.ObjectsInArea);

        Vector2 partly = Centre + new Vector2(0f, dy * RADIUS);
        target.DoTeleport(partly, true);
        t.Tick();
        Assert.True(field.ObjectsInArea.Contains(target), name + ": the outer circle's end took it off the list");
        target.DoTeleport(partly, true);
        t.Tick();
        // Gravity gives -1 in both cases; the pull towards the centre adds -1 from above, making
        // -2, and +1 from below, making 0.
        Vector2 expected = new Vector2(0f, fy) * (G * TestWorld.DT);
        Assert.True(Vector2.Distance(expected, target.LinearVelocity) < 1e-3f, name + ": expected " + expected + " got " + target.LinearVelocity);

        // Moved on until its last circle is out too: off the list.
        Vector2 outside = Centre + new Vector2(0f, dy * 2f * RADIUS);
        // Now 3.8 from the centre: the nearest circle is centred at 3.3 and ends at 3.05, beyond
        // the radius of 2.
        target.DoTeleport(outside, true);
        t.Tick();
        Assert.DoesNotContain(target, field.ObjectsInArea);
    }

    [Fact]
    public void A_character_in_a_field_leaves_it_the_moment_its_body_turns_static_or_goes_and_comes_back_once_dynamic()
    {
        var t = new TestWorld(TestMaps.Bare(), gravity: -(int)G);
        ProbeCharacter owner = t.AddCharacter(new Vector2(-12f, 0.76f), 0, userId: 1);
        Vector2 at = Centre + new Vector2(-0.5f * RADIUS, 0f);
        ProbeCharacter target = t.AddCharacter(at, 1, userId: 2, mass: 3);
        // A second enemy on the far side of the centre, there to show that taking one object off
        // the list leaves the other on it.
        ProbeCharacter other = t.AddCharacter(Centre + new Vector2(0.5f * RADIUS, 0f), 1, userId: 3, mass: 3);
        MagneticField<Character> field = t.World.CreateMagneticField(true, 5f, RADIUS, Centre, owner);
        t.Tick(3);
        Assert.Contains(target, field.ObjectsInArea);

        target.SetBodyType(nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        // Checked before any tick, so the change of body type itself must take it off the list;
        // the check after the tick shows that the field does not pick up a static body again.
        Assert.DoesNotContain(target, field.ObjectsInArea);
        t.Tick();
        Assert.DoesNotContain(target, field.ObjectsInArea);

        target.SetBodyType(nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
        target.DoTeleport(at, true);
        t.Tick(2);
        Assert.Contains(target, field.ObjectsInArea);

        other.Destroy();
        // Destroy too must act at once and on this object alone, and the tick after it must not
        // bring the object back.
        Assert.DoesNotContain(other, field.ObjectsInArea);
        Assert.Contains(target, field.ObjectsInArea);
        t.Tick();
        Assert.DoesNotContain(other, field.ObjectsInArea);
    }
}
