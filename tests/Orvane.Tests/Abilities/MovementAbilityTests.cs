/*
 * Drives the movement and strike abilities in a simulated arena and checks what they do to
 * velocities, stuns, steering locks, body types and recorded events. Each test builds an
 * AbilityArena with the abilities its owner carries, places units where the distance matters,
 * presses an ability by name and then moves time on, either tick by tick or to an exact moment
 * counted from a start read before the press. Situations.Prepare supplies some of the starting
 * layouts and clears the events recorded so far. Belonging to the match collection keeps these
 * tests from running in parallel with other classes of that collection.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Abilitys;
using Orvane.Gameplay.Units;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Abilities;

/// <summary>Dashes, jumps, the home teleport, the hook, the punch and the smash.</summary>
[Collection(Match.MatchCollection.NAME)]
public sealed class MovementAbilityTests
{
    [Theory]
    [InlineData("none", 1, 5f)]
    [InlineData("none", -1, -5f)]
    [InlineData("air", 1, 2.5f)]
    public void A_dash_bursts_forward_harder_on_the_ground_than_in_the_air_and_locks_steering(string situation, int facing, float speed)
    {
        using var arena = new AbilityArena(new[] { Names.Dash });
        Situations.Prepare(arena, situation);
        // Prepare turns the owner to facing 1, so the row's own facing has to be set after it; in
        // the other order the -1 row would dash towards +x.
        AbilityArena.Face(arena.Owner, facing);

        arena.Press(Names.Dash);

        Assert.Equal(speed, arena.Owner.LinearVelocity.X, 3);
        Assert.False(arena.Owner.Movable.IsCanMove());
    }

    [Fact]
    public void A_jump_forward_leaps_up_and_ahead_and_ends_on_landing()
    {
        // The tuned config replaces the ability's own, so the speed of 2.5 expected below depends
        // on the forward_force of 10 given here and not on the shipped numbers.
        using var arena = new AbilityArena(new[] { Names.JumpForward }, tune: c => c[Names.JumpForward] = AbilityArena.Make(
            typeof(Gameplay.Config.JumpForwardConfig), new[] { ("charged_time", "5000"), ("reloading_time", "3500"), ("forward_force", "10"), ("up_force", "0") }));
        float y = arena.Owner.Position.Y;

        arena.Press(Names.JumpForward);
        Assert.Equal(2.5f, arena.Owner.LinearVelocity.X, 3);
        float peak = y;
        // The height is sampled on each tick because the owner is back on the ground when the
        // ability ends. The cap of 90 ticks turns a jump that never ends into a failed assertion
        // instead of a hang.
        for (int i = 0; i < 90 && arena.Ability(Names.JumpForward).IsActive(); i++)
        {
            arena.Tick();
            peak = MathF.Max(peak, arena.Owner.Position.Y);
        }

        Assert.True(peak > y + 0.3f, "the owner leaps up");
        Assert.False(arena.Ability(Names.JumpForward).IsActive());
        Assert.True(arena.Owner.GroundUnit.IsOnGround());
        Assert.True(arena.Owner.Movable.IsCanMove());
    }

    [Fact]
    public void The_home_teleport_holds_the_owner_unstunnable_then_sends_it_to_its_team_spawn()
    {
        // Only Punch is asked for, yet the home teleport and the stun are used below: the owner
        // has both without their being listed.
        using var arena = new AbilityArena(new[] { Names.Punch });
        long start = arena.Now;

        arena.Press(Names.HomeTeleport);
        // The stun is activated directly on the owner while the teleport is under way. It must not
        // take hold, so the steering lock asserted next comes from the teleport itself.
        arena.Owner.GetAbilitys().Activate(Names.Stun, new[] { 1000, 0 });

        Assert.False(arena.Owner.IsStunned());
        Assert.False(arena.Owner.Movable.IsCanMove());
        // The teleport is due 1000 after the press, and one more tick runs before the position is
        // read. The steering lock and the god mode must both be gone by then, or the owner would
        // stay held at its spawn.
        arena.TickAt(start + 1000);
        arena.Tick();
        Assert.Equal(-10f, arena.Owner.Position.X, 2);
        Assert.True(arena.Owner.Movable.IsCanMove());
        Assert.False(arena.Owner.IsGodModeOn());
    }

    [Fact]
    public void The_hook_holds_the_owner_fixed_from_its_use_until_half_its_reload_after_it_ends()
    {
        using var arena = new AbilityArena(new[] { Names.GetOverHere });
        long start = arena.Now;

        arena.Press(Names.GetOverHere);
        Assert.Equal(BodyType.Static, arena.Owner.Body!.BodyType);
        arena.TickAt(start + 700);
        Assert.False(arena.Ability(Names.GetOverHere).IsActive());
        // The two moments pin the release to a single step: 1999 after the hook ended the body is
        // still static, and at 2000 it is dynamic again.
        arena.TickAt(start + 700 + 1999);
        Assert.Equal(BodyType.Static, arena.Owner.Body!.BodyType);
        arena.TickAt(start + 700 + 2000);
        Assert.Equal(BodyType.Dynamic, arena.Owner.Body!.BodyType);
    }

    [Fact]
    public void An_enemy_the_hook_catches_is_stunned_and_pulled_to_the_owner_until_near_enough()
    {
        using var arena = new AbilityArena(new[] { Names.GetOverHere });
        AbilityArena.Place(arena.Enemy, new Vector2(arena.Owner.Position.X + 3f, arena.Owner.Position.Y));
        arena.SettleAll();
        var hook = arena.Ability<GetOverHere<Character>>(Names.GetOverHere);
        arena.Press(Names.GetOverHere);

        // The handler is called by hand, twice with the same fixture, as if two rays had met one
        // enemy. The second call must add nothing, which Assert.Single checks below.
        hook.RaycastHandler(arena.Enemy.Fixture!, arena.Enemy.Position);
        hook.RaycastHandler(arena.Enemy.Fixture!, arena.Enemy.Position);

        Assert.True(arena.Enemy.IsStunned());
        GetOverHere<Character>.GrabbedObject grabbed = Assert.Single(hook.ObjectsToGrab.Values);
        // The enemy stands 3 ahead, so the squared distance kept at the catch is 3 * 3 = 9.
        Assert.Equal(9f, grabbed.SquaredInitialDistance, 2);
        float x = arena.Enemy.Position.X;
        arena.Tick();
        arena.Tick();
        Assert.True(arena.Enemy.Position.X < x, "the enemy is pulled toward the owner");
        for (int i = 0; i < 20 && hook.ObjectsToGrab.Count > 0; i++)
        {
            arena.Tick();
        }

        Assert.Empty(hook.ObjectsToGrab);
        // The hook is still active here, so the list emptied because the enemy came near enough
        // and not because the ability ended.
        Assert.True(hook.IsActive());
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(-3f, false)]
    [InlineData(5f, false)]
    public void The_hook_catches_and_pulls_an_enemy_in_front_of_its_owner_within_its_length_and_nothing_behind(float enemyAhead, bool caught)
    {
        using var arena = new AbilityArena(new[] { Names.GetOverHere });
        AbilityArena.Face(arena.Owner, 1);
        AbilityArena.Place(arena.Enemy, new Vector2(arena.Owner.Position.X + enemyAhead, arena.Owner.Position.Y));
        arena.SettleAll();
        // Facing decides what counts as ahead: at facing 1 an offset of 3 is in front and -3 is
        // behind. It is therefore set once more after settling, right before the press.
        AbilityArena.Face(arena.Owner, 1);
        var hook = arena.Ability<GetOverHere<Character>>(Names.GetOverHere);
        float x = arena.Enemy.Position.X;

        using (LogCapture.Begin())
        {
            arena.Press(Names.GetOverHere);
            // Here the test doesn't call the raycast handler itself; the hook's own cast has to
            // find the enemy within this tick. The three ticks further down give the pull time to
            // show as movement.
            arena.Tick();
            Assert.Equal(caught, hook.ObjectsToGrab.ContainsKey(arena.Enemy));
            Assert.Equal(caught, arena.Enemy.IsStunned());
            arena.Tick();
            arena.Tick();
            arena.Tick();
        }

        // The hook's length is 4: an enemy 5 ahead stands out of its reach.
        if (caught)
        {
            Assert.True(arena.Enemy.Position.X < x - 0.05f, "the enemy is pulled toward the owner: " + arena.Enemy.Position.X + " from " + x);
        }
        else
        {
            Assert.Equal(x, arena.Enemy.Position.X, 2);
        }
    }

    [Fact]
    public void A_dash_to_a_character_drives_the_owner_at_the_enemy_each_step_and_stuns_it_on_the_hit()
    {
        // The tuned radius of 6 takes in the enemy placed 3 ahead, so it can be chosen as the
        // target at the press.
        using var arena = new AbilityArena(new[] { Names.DashToCharacter }, tune: c => c[Names.DashToCharacter] = AbilityArena.Make(
            typeof(Gameplay.Config.DashToCharacterConfig), new[] { ("charged_time", "1000"), ("reloading_time", "4200"), ("force", "30"), ("radius", "6") }));
        AbilityArena.Place(arena.Enemy, new Vector2(arena.Owner.Position.X + 3f, arena.Owner.Position.Y));
        arena.SettleAll();
        float x = arena.Owner.Position.X;

        arena.Press(Names.DashToCharacter);
        Assert.Same(arena.Enemy, arena.Ability<DashToCharacter<Character>>(Names.DashToCharacter).TargetCharacter);
        // The loop stops on the tick the enemy is stunned. The owner must by then have covered
        // more than 1.5 of the gap of 3, and the hit must have ended the dash.
        for (int i = 0; i < 30 && !arena.Enemy.IsStunned(); i++)
        {
            arena.Tick();
        }

        Assert.True(arena.Owner.Position.X > x + 1.5f, "the owner is driven at the enemy: " + arena.Owner.Position.X + " from " + x);
        Assert.True(arena.Enemy.IsStunned());
        Assert.False(arena.Ability(Names.DashToCharacter).IsActive());
    }

    [Theory]
    [InlineData("ball", 1.5f, "1.1")]
    [InlineData("enemy", 1.5f, "2.2")]
    public void A_punch_at_a_frozen_target_only_thaws_it_and_reloads_for_that_target(string situation, float _, string reloadSeconds)
    {
        using var arena = new AbilityArena(new[] { Names.Punch });
        Situations.Prepare(arena, situation);
        // The ball and the characters are both frozen through this interface, so one test body
        // serves both rows.
        IFreezeController target = situation == "ball" ? arena.Ball : arena.Enemy;
        // The freeze lasts far longer than the 150 that the test lets pass, so only the punch can
        // have thawed the target.
        target.Freeze(60_000);
        long start = arena.Now;

        arena.Press(Names.Punch);
        arena.TickAt(start + 150);

        Assert.False(target.IsFreezed());
        Assert.False(arena.Enemy.IsStunned());
        arena.Events.AssertContains($"OnAbilityDeactivated object={arena.Id()} ability=Punch reload={reloadSeconds}");
        Assert.DoesNotContain(arena.Events.Lines, l => l.StartsWith("Quest", StringComparison.Ordinal));
    }

    [Fact]
    public void A_punch_prefers_the_ball_to_a_character_just_as_near()
    {
        using var arena = new AbilityArena(new[] { Names.Punch });
        Situations.Prepare(arena, "ball");
        // With the enemy moved onto the ball both are equally near, which leaves the preference
        // for the ball as the only thing that can decide the target.
        arena.Enemy.Position = arena.Ball.Position;

        arena.Press(Names.Punch);

        Assert.Same(arena.Ball, arena.Ability<Punch<Character>>(Names.Punch).Target);
    }

    [Fact]
    public void A_struck_enemy_is_knocked_back_stunned_and_counted_toward_the_punchers_quest()
    {
        using var arena = new AbilityArena(new[] { Names.Punch });
        Situations.Prepare(arena, "enemy");
        long start = arena.Now;

        arena.Press(Names.Punch);
        Assert.False(arena.Owner.Movable.IsCanMove());
        // The blow falls 150 after the press: at 149 the enemy is untouched and at 150 it is
        // struck. The owner can't steer during the wind-up and must be free again after the blow.
        arena.TickAt(start + 149);
        Assert.False(arena.Enemy.IsStunned());
        arena.TickAt(start + 150);
        arena.Tick();

        Assert.True(arena.Enemy.IsStunned());
        Assert.True(arena.Enemy.LinearVelocity.X > 0f, "knocked back, the stun keeps its motion");
        Assert.True(arena.Owner.Movable.IsCanMove());
        arena.Events.AssertContains("Quest user=1 PunchEnemyXTimes +1");
    }

    [Fact]
    public void A_punched_teammate_is_pushed_but_neither_stunned_nor_counted()
    {
        using var arena = new AbilityArena(new[] { Names.Punch }, withMate: true);
        // The ball goes 8 ahead, leaving the teammate at 1.5 as the near target.
        Situations.Prepare(arena, "ball far");
        AbilityArena.Place(arena.Mate!, new Vector2(arena.Owner.Position.X + 1.5f, arena.Owner.Position.Y));
        arena.SettleAll();
        // Placing and settling the teammate ran after Prepare had cleared the events, so they are
        // cleared again before the press.
        arena.Events.Clear();
        long start = arena.Now;

        arena.Press(Names.Punch);
        arena.TickAt(start + 150);
        arena.Tick();

        Assert.False(arena.Mate!.IsStunned());
        Assert.True(arena.Mate.LinearVelocity.LengthSquared() > 0f);
        Assert.DoesNotContain(arena.Events.Lines, l => l.StartsWith("Quest", StringComparison.Ordinal));
    }

    [Fact]
    public void A_smash_lands_through_the_air_unstunnable_and_its_blast_stuns_an_enemy_carrier_who_drops_the_ball_but_only_pushes_a_teammate()
    {
        using var arena = new AbilityArena(new[] { Names.Fallout }, new[] { Names.CatchThrow }, withMate: true);
        float x = arena.Owner.Position.X;
        AbilityArena.Place(arena.Enemy, new Vector2(x + 2f, arena.Owner.Position.Y));
        AbilityArena.Place(arena.Mate!, new Vector2(x - 2f, arena.Owner.Position.Y));
        arena.SettleAll();
        // The ball will lie at x + 1 and the enemy stands at x + 2, so the enemy must face -1 to
        // have the ball in front of it for the catch.
        AbilityArena.Face(arena.Enemy, -1);
        arena.PlaceBall(new Vector2(x + 1f, 0.5f));
        arena.Press(Names.CatchThrow, arena.Enemy);
        arena.Tick();
        // This precondition gives the later check its meaning: an enemy that never held the ball
        // would also show CatchThrow as inactive after the blast.
        Assert.True(arena.Enemy.GetAbilitys().IsAbilityActive(Names.CatchThrow));
        arena.Events.Clear();

        arena.Press(Names.Fallout);
        // The smash changes the collision category of the owner's fixture. It has to be Character
        // again at the end, or the owner would go on colliding as a smasher.
        Assert.Equal(CollisionCategory.PlatformSmasher, CollisionCategory.Of(arena.Owner.Fixture!));
        arena.Owner.GetAbilitys().Activate(Names.Stun, new[] { 1000, 0 });
        Assert.False(arena.Owner.IsStunned());
        for (int i = 0; i < 90 && arena.Ability(Names.Fallout).IsActive(); i++)
        {
            arena.Tick();
        }

        arena.Tick();
        Assert.False(arena.Ability(Names.Fallout).IsActive());
        Assert.True(arena.Enemy.IsStunned());
        Assert.False(arena.Enemy.GetAbilitys().IsAbilityActive(Names.CatchThrow));
        Assert.NotNull(arena.World.Ball);
        Assert.False(arena.Mate!.IsStunned());
        // The teammate stands at x - 2, on the negative side of the owner, so being pushed away
        // means a negative speed.
        Assert.True(arena.Mate.LinearVelocity.X < 0f, "the teammate is pushed away");
        Assert.Equal(CollisionCategory.Character, CollisionCategory.Of(arena.Owner.Fixture!));
        Assert.False(arena.Owner.IsGodModeOn());
        arena.Events.AssertContains($"OnAbilityDeactivated object={arena.Id()} ability=Fallout reload=6");
    }

    [Fact]
    public void A_smash_pressed_while_a_dash_holds_the_owner_on_the_ground_still_lands_and_reloads()
    {
        using var arena = new AbilityArena(new[] { Names.Fallout, Names.DashToCharacter });
        float x = arena.Owner.Position.X;
        AbilityArena.Place(arena.Enemy, new Vector2(x + 3f, arena.Owner.Position.Y));
        arena.SettleAll();
        AbilityArena.Face(arena.Owner, 1);

        arena.Press(Names.DashToCharacter);
        // The dash must still be running when the smash is pressed, or the test would only repeat
        // a plain smash.
        Assert.True(arena.Ability(Names.DashToCharacter).IsActive());
        arena.Press(Names.Fallout);
        Assert.True(arena.Ability(Names.Fallout).IsActive());
        // A fixed run of 3000 covers both abilities. Afterwards nothing either one set may remain:
        // category, god mode and steering lock are all checked.
        arena.RunFor(3000);

        Assert.False(arena.Ability(Names.Fallout).IsActive());
        Assert.Equal(CollisionCategory.Character, CollisionCategory.Of(arena.Owner.Fixture!));
        Assert.False(arena.Owner.IsGodModeOn());
        Assert.True(arena.Owner.Movable.IsCanMove());
    }
}
