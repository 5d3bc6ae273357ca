/*
 * Checks abilities that place objects in the world or change a character's state, mostly by
 * pressing, ticking and comparing the world's lists, the ability's own state and the recorded
 * events. Placed objects have a lifetime counted from the press, while the reload counts from the
 * step after it, so several tests keep both times. Others end an object early through a goal, a
 * direct call or an enemy's touch, and check that it goes once and that its old timer leaves later
 * objects alone.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Abilitys;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;
using Orvane.General.MetaGame;
using Orvane.Tests.Support;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Abilities;

/// <summary>Fields, clones, the teleport point, the goal block, extra jumps, freezing an enemy and hiding.</summary>
[Collection(Match.MatchCollection.NAME)]
public sealed class FieldAbilityTests
{
    [Theory]
    [InlineData(Names.GravityPoint, true)]
    [InlineData(Names.ReverseGravityPoint, false)]
    public void Two_fields_made_a_second_apart_live_their_full_time_each_and_go_oldest_first(Names ability, bool attracts)
    {
        using var arena = new AbilityArena(new[] { ability });
        var subject = arena.Ability<GravityFieldAbility<Character>>(ability);
        long first = arena.Now;
        arena.Press(ability);
        long stepped = arena.Tick();
        // The reload of one second is over here, so the second press is accepted while the first
        // field still has about two of its three seconds left.
        arena.TickAt(stepped + 1000);
        long second = arena.Now;
        arena.Press(ability);
        arena.Tick();

        Assert.Equal(2, arena.World.MagneticFields.Count);
        Assert.Equal(attracts, arena.World.MagneticFields[0].IsAttract);
        // The list keeps the order of creation, so index 0 is the field that has to go first.
        int oldest = arena.World.MagneticFields[0].ObjectId;
        // Each field keeps its own clock: both are alive at first + 2999, one remains at first +
        // 3000, and the last goes at second + 3000 and not together with the first.
        arena.TickAt(first + 2999);
        Assert.Equal(2, subject.MagneticFields.Count);
        arena.TickAt(first + 3000);
        Assert.Single(arena.World.MagneticFields);
        arena.Events.AssertContains($"OnObjectDestroy object={oldest} code=MagneticField");
        arena.TickAt(second + 3000);
        Assert.Empty(arena.World.MagneticFields);
        Assert.Equal(2, arena.Events.Count("OnObjectSpawn code=MagneticField"));
    }

    [Fact]
    public void A_field_of_no_mass_makes_nothing_but_still_reloads()
    {
        // Only the mass matters here: at zero the press creates no field, yet the ability still
        // runs through its step and reports the usual reload of one second.
        using var arena = new AbilityArena(new[] { Names.GravityPoint }, tune: c => c[Names.GravityPoint] = AbilityArena.Make(
            typeof(GravityPointConfig), new[] { ("grav_time", "3000"), ("reloading_time", "1000"), ("radius", "3"), ("mass", "0") }));

        arena.Press(Names.GravityPoint);
        arena.Tick();

        Assert.Empty(arena.World.MagneticFields);
        arena.Events.AssertContains($"OnAbilityDeactivated object={arena.Id()} ability=GravityPoint reload=1");
    }

    [Fact]
    public void A_goal_removes_every_field_and_clone_at_once_and_what_is_made_after_lives_its_full_time()
    {
        using var arena = new AbilityArena(new[] { Names.GravityPoint, Names.StaticClone });
        arena.Press(Names.GravityPoint);
        arena.Press(Names.StaticClone);
        arena.Tick();
        Assert.Single(arena.World.MagneticFields);

        arena.World.ActionsAfterGoal();
        arena.Tick();

        Assert.Empty(arena.World.MagneticFields);
        Assert.DoesNotContain(arena.World.SpawnManager.Objects.Values, o => o.Object is CharacterClone);
        // Makes the ability ready at once, without waiting for the reload, so that the new field's
        // life overlaps the time at which the removed field would have ended.
        arena.Owner.GetAbilitys().ReloadAbility(Names.GravityPoint);
        long made = arena.Now;
        arena.Press(Names.GravityPoint);
        // The removed field was made at least two ticks earlier, so its three seconds are over by
        // now. If its timer had survived the goal, it could have taken the new field with it.
        arena.TickAt(made + 2999);
        Assert.Single(arena.World.MagneticFields);
    }

    [Fact]
    public void A_clone_stands_static_where_the_owner_stood_on_its_team_and_goes_after_its_life()
    {
        using var arena = new AbilityArena(new[] { Names.StaticClone });
        Vector2 position = arena.Owner.Position;
        long start = arena.Now;

        arena.Press(Names.StaticClone);
        arena.Tick();

        // The ability's own list must hold exactly this one clone; its body is static, so it stays
        // where the owner stood at the press.
        CharacterClone clone = Assert.Single(arena.Ability<StaticClone<Character>>(Names.StaticClone).Clones);
        Assert.Equal(BodyType.Static, clone.Body!.BodyType);
        Assert.Equal(position, clone.Position);
        arena.Events.AssertInOrder(
            $"OnObjectSpawn code=CharacterClone object={clone.ObjectId} pos={Support.RecordFormat.Pos(position)} args=[]",
            $"OnPlayerSelectTeam object={clone.ObjectId} team=0 character=0");
        // The life of 2000 ms ends here, but the body is looked at one tick later, once the
        // removal has been carried out.
        arena.TickAt(start + 2000);
        arena.Tick();
        Assert.Null(clone.Body);
        arena.Events.AssertContains($"OnObjectDestroy object={clone.ObjectId} code=CharacterClone");
    }

    [Fact]
    public void A_clone_ended_twice_in_one_step_is_announced_and_destroyed_once_and_its_timer_spares_the_next_clone()
    {
        using var arena = new AbilityArena(new[] { Names.StaticClone });
        var subject = arena.Ability<StaticClone<Character>>(Names.StaticClone);
        long first = arena.Now;
        arena.Press(Names.StaticClone);
        arena.Tick();
        CharacterClone clone = subject.Clones.Single();
        int bodies = arena.World.World.BodyList.Count;

        subject.DestroyClone(clone);
        // The second call comes before a tick has carried out the first. It must neither announce
        // the clone's end again nor remove a second body from the world.
        subject.DestroyClone(clone);
        arena.Tick();

        Assert.Equal(1, arena.Events.Count($"OnObjectDestroy object={clone.ObjectId} "));
        Assert.Equal(bodies - 1, arena.World.World.BodyList.Count);

        // The clone stood where its owner stands and lifted it a little: it lands before pressing again.
        arena.SettleAll();
        arena.TickAt(first + 1100);
        arena.Press(Names.StaticClone);
        arena.Tick();
        CharacterClone next = subject.Clones.Last();
        // The first clone's life would have ended now, 2000 ms after its press, while the second
        // was made after first + 1100 and still has more than a second to go.
        arena.TickAt(first + 2000);
        Assert.NotNull(next.Body);
    }

    [Fact]
    public void An_enemy_walking_into_a_clone_ends_it_and_is_stunned()
    {
        using var arena = new AbilityArena(new[] { Names.StaticClone });
        arena.Press(Names.StaticClone);
        arena.Tick();
        CharacterClone clone = arena.Ability<StaticClone<Character>>(Names.StaticClone).Clones.Single();
        // Takes the owner out of the way, so that the enemy, placed 1.5 to the right of the clone,
        // meets only the clone on its way left.
        AbilityArena.Place(arena.Owner, new Vector2(-10f, 1f));
        AbilityArena.Place(arena.Enemy, new Vector2(clone.Position.X + 1.5f, clone.Position.Y));
        arena.SettleAll();

        arena.World.OnPlayerInput(2, -1, false, 0);
        // Gives the enemy up to 30 ticks to arrive and stops as soon as the clone is gone; if it
        // never gets there, the null check below fails.
        for (int i = 0; i < 30 && clone.Body != null; i++)
        {
            arena.Tick();
        }

        Assert.Null(clone.Body);
        arena.Events.AssertContains($"OnCharacterStunned object={arena.Id(arena.Enemy)}");
    }

    /// <summary>
    /// The same button has two uses with separate reloads: placing costs 5 seconds, jumping back
    /// costs 1. Each is measured from the tick that follows its press.
    /// </summary>
    [Fact]
    public void The_teleport_point_reloads_with_the_placing_time_first_and_jumps_the_owner_back_to_it()
    {
        using var arena = new AbilityArena(new[] { Names.PortableTeleportPoint });
        var subject = arena.Ability<PortableTeleportPoint<Character>>(Names.PortableTeleportPoint);
        Vector2 placed = arena.Owner.Position;

        arena.Press(Names.PortableTeleportPoint);
        long afterPlacing = arena.Tick();
        Assert.True(subject.IsPointPlaced);
        AbilityArena.Place(arena.Owner, new Vector2(4f, 1f));
        arena.TickAt(afterPlacing + 4999);
        Assert.False(subject.IsReady());
        arena.TickAt(afterPlacing + 5000);
        Assert.True(subject.IsReady());

        arena.Press(Names.PortableTeleportPoint);
        // Checked before any tick: the jump happens inside the press and lands exactly on the
        // recorded position.
        Assert.Equal(placed, arena.Owner.Position);
        long afterJump = arena.Tick();
        Assert.False(subject.IsPointPlaced);
        arena.TickAt(afterJump + 1000);
        Assert.True(subject.IsReady());
        arena.Events.AssertInOrder(
            $"OnAbilityDeactivated object={arena.Id()} ability=PortableTeleportPoint reload=5",
            $"OnAbilityDeactivated object={arena.Id()} ability=PortableTeleportPoint reload=1");
    }

    [Fact]
    public void An_unused_point_goes_at_the_end_of_its_life_and_the_next_use_places_a_new_one()
    {
        using var arena = new AbilityArena(new[] { Names.PortableTeleportPoint });
        var subject = arena.Ability<PortableTeleportPoint<Character>>(Names.PortableTeleportPoint);
        long start = arena.Now;
        arena.Press(Names.PortableTeleportPoint);
        arena.Tick();
        int id = subject.EndPoint!.ObjectId;

        // The point lives for 8000 ms from the press. The 5 second reload has ended long before,
        // so the next press is free to place a new point and has no old one to jump to.
        arena.TickAt(start + 8000);

        Assert.False(subject.IsPointPlaced);
        arena.Events.AssertContains($"OnObjectDestroy object={id} code=PortableTeleportEndPoint");
        AbilityArena.Place(arena.Owner, new Vector2(2f, 1f));
        arena.SettleAll();
        arena.Press(Names.PortableTeleportPoint);
        Assert.True(subject.IsPointPlaced);
        Assert.Equal(2, arena.Events.Count("OnObjectSpawn code=PortableTeleportEndPoint"));
    }

    /// <summary>
    /// One flag picks the visitor and also the outcome: for true the enemy is stunned and the point
    /// is gone, for false the teammate is not stunned and the point stays.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_enemy_entering_the_point_is_stunned_and_the_point_goes_and_a_teammate_changes_nothing(bool enemy)
    {
        using var arena = new AbilityArena(new[] { Names.PortableTeleportPoint }, withMate: true);
        var subject = arena.Ability<PortableTeleportPoint<Character>>(Names.PortableTeleportPoint);
        Vector2 point = arena.Owner.Position;
        arena.Press(Names.PortableTeleportPoint);
        arena.Tick();
        // The owner leaves the point, so that the visitor is the only character standing on it.
        AbilityArena.Place(arena.Owner, new Vector2(-12f, 1f));
        Character visitor = enemy ? arena.Enemy : arena.Mate!;

        // Contacts do not run a plain trigger's action: the world's trigger handler is what would, were it registered.
        AbilityArena.Place(visitor, point);
        arena.World.OnTriggerCollideStartWith(subject.EndPoint!, visitor, null!);
        arena.Tick();

        Assert.Equal(enemy, visitor.IsStunned());
        Assert.Equal(!enemy, subject.IsPointPlaced);
    }

    /// <summary>
    /// Two times run from one press: the owner is locked for 500 ms, while the goal stays walled
    /// off for 3000 ms.
    /// </summary>
    [Fact]
    public void Holding_the_goal_walls_off_the_owners_goal_for_its_time_but_frees_the_owner_after_half_a_second()
    {
        using var arena = new AbilityArena(new[] { Names.HoldTheGoal });
        var subject = arena.Ability<HoldTheGoal<Character>>(Names.HoldTheGoal);
        Gameplay.Environment.Goal goal = arena.World.Goals[0];
        long start = arena.Now;

        arena.Press(Names.HoldTheGoal);

        // The wall is the goal's own ball filter switched to another category, not a new body,
        // which is why it has to be switched back at the end.
        Assert.Equal(CollisionCategory.Wall, CollisionCategory.Of(goal.BallFilterObstacle.Fixture!));
        Assert.False(arena.Owner.Movable.IsCanMove());
        arena.Events.AssertContains($"OnObjectSpawn code=GoalHolder object={subject.HolderObjectId} pos={Support.RecordFormat.Pos(goal.Position)} args=[False,{goal.ObjectId}]");
        // Kept now because the ability resets its id to -1 at the end, and the destroy event still
        // has to be matched against the old one.
        int holder = subject.HolderObjectId;
        arena.TickAt(start + 500);
        Assert.True(arena.Owner.Movable.IsCanMove());
        Assert.Equal(CollisionCategory.Wall, CollisionCategory.Of(goal.BallFilterObstacle.Fixture!));
        arena.TickAt(start + 3000);

        Assert.Equal(CollisionCategory.BallFilterObstacle, CollisionCategory.Of(goal.BallFilterObstacle.Fixture!));
        Assert.Equal(-1, subject.HolderObjectId);
        arena.Events.AssertContains($"OnObjectDestroy object={holder} code=GoalHolder");
    }

    /// <summary>
    /// The two jumps come with the character, not with a press: neither pressing nor a new stage
    /// may take them away, add to them or announce an activation.
    /// </summary>
    [Fact]
    public void Extra_jumps_are_granted_at_creation_and_kept_once_the_first_stage_start_has_ended_the_ability_for_good()
    {
        using var arena = new AbilityArena(new[] { Names.AdditionalJumps });

        Assert.Equal(2, arena.Owner.GetAdditionalJumpCount());
        Assert.False(arena.Ability(Names.AdditionalJumps).IsActive());
        arena.Press(Names.AdditionalJumps);
        arena.World.ActionsAfterGoal();

        Assert.False(arena.Ability(Names.AdditionalJumps).IsActive());
        Assert.Equal(2, arena.Owner.GetAdditionalJumpCount());
        arena.Events.AssertNone($"OnAbilityActivated object={arena.Id()} ability=AdditionalJumps");
    }

    [Fact]
    public void A_joining_character_with_a_passive_ability_reports_it_under_its_own_id_after_its_spawn()
    {
        using var arena = new AbilityArena(new[] { Names.AdditionalJumps });
        RecordingActor actor = arena.Room.AddActor(7, "Late");
        actor.SelectedCharacterId = 0;
        actor.Grades[0] = new CharacterUpgradableParams(0, 0, 0, 0, 0, 4);
        arena.Room.PeersCount++;
        // Joining while the match runs creates a new character, so the order of its spawn and
        // activation events can be observed from the start.
        arena.World.OnPlayerJoined(7, actor);
        arena.Tick();

        string id = arena.World.GetPlayer(7)!.Character!.ObjectId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        List<string> lines = arena.Events.Lines.ToList();
        int spawn = lines.FindIndex(l => l.StartsWith($"OnObjectSpawn code=Character object={id} ", StringComparison.Ordinal));
        // Finds the first activation of this ability by any object, and the comparison below then
        // demands the new character's id in it. If there is none the index is -1 and reading the
        // line throws, which fails the test too.
        int activated = lines.FindIndex(l => l.Contains("ability=AdditionalJumps", StringComparison.Ordinal) && l.StartsWith("OnAbilityActivated", StringComparison.Ordinal));
        Assert.True(spawn >= 0, "the character is spawned");
        Assert.Equal($"OnAbilityActivated object={id} ability=AdditionalJumps", lines[activated]);
        Assert.True(activated > spawn, "the activation follows the spawn");
    }

    /// <summary>
    /// The freeze is in force straight after the press and lasts 1200 ms from it; the enemy must be
    /// free again on that mark.
    /// </summary>
    [Fact]
    public void The_closest_enemy_is_frozen_for_the_freeze_time()
    {
        using var arena = new AbilityArena(new[] { Names.FreezeClosedCharacter });
        Situations.Prepare(arena, "enemy");
        long start = arena.Now;

        arena.Press(Names.FreezeClosedCharacter);
        Assert.True(arena.Enemy.IsFreezed());
        arena.TickAt(start + 1200);

        Assert.False(arena.Enemy.IsFreezed());
        arena.Events.AssertInOrder(
            $"OnObjectFreeze object={arena.Id(arena.Enemy)} freeze=True time=1200",
            $"OnObjectFreeze object={arena.Id(arena.Enemy)} freeze=False time=0");
    }

    [Fact]
    public void Pressing_hide_while_hidden_reveals_the_owner_and_does_not_hide_it_again()
    {
        using var arena = new AbilityArena(new[] { Names.HideMe });
        arena.Press(Names.HideMe);
        Assert.True(arena.Owner.HideController.IsHiding());
        arena.Events.AssertContains($"OnObjectHide object={arena.Id()} hide=True exclude={arena.Id()} partForAll=False");

        // The second press comes within the same step. It ends the hiding but not the ability,
        // which stays active, and it must not count as a new activation.
        arena.Press(Names.HideMe);

        Assert.False(arena.Owner.HideController.IsHiding());
        Assert.True(arena.Ability(Names.HideMe).IsActive());
        Assert.Equal(1, arena.Events.Count($"OnAbilityActivated object={arena.Id()} ability=HideMe"));
    }
}
