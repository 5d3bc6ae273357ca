/*
 * Covers the ability that takes the ball out of the world, holds it, and puts it back on a later
 * press. Holding shows as the ability being active while World.Ball is null, so the tests read the
 * two together. A catch starts a reload of 1000 ms, after which the same button throws; a throw or
 * a forced drop starts one of 4000 ms. xUnit creates the class anew for each test, so the
 * constructor's arena, with a ball in reach, is never shared between them.
 */
using System.Numerics;
using Orvane.Gameplay.Abilitys;
using Orvane.Gameplay.Units;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Abilities;

[Collection(Match.MatchCollection.NAME)]
public sealed class CatchThrowTests : IDisposable
{
    /// <summary>
    /// Fallout is there for the tests that need the owner busy smashing while it holds the ball.
    /// </summary>
    private readonly AbilityArena _arena = new(new[] { Names.CatchThrow, Names.Fallout });
    private readonly CatchThrow<Character> _catch;

    /// <summary>
    /// Sets up a catch that succeeds: the owner faces right and the ball lies within reach. The
    /// events are cleared last, so that preparing the arena does not show up in the lists the tests
    /// compare.
    /// </summary>
    public CatchThrowTests()
    {
        _catch = _arena.Ability<CatchThrow<Character>>(Names.CatchThrow);
        AbilityArena.Face(_arena.Owner, 1);
        _arena.PlaceBall(new Vector2(-2.5f, 0.5f));
        _arena.Events.Clear();
    }

    public void Dispose() => _arena.Dispose();

    [Fact]
    public void A_catch_takes_the_ball_out_of_the_world_and_the_next_press_after_the_catch_reload_throws_it_in_front()
    {
        int ballId = _arena.Ball.ObjectId;
        long caught = _arena.Now;
        _arena.Press(Names.CatchThrow);
        _arena.Tick();

        Assert.Null(_arena.World.Ball);
        Assert.True(_catch.IsActive());
        Assert.Equal(1.5f, _arena.Owner.GetCurrentScale());
        string id = _arena.Id();
        // The deactivation with reload=1 is sent although the ability still counts as active: it
        // announces the short reload before a throw, not the loss of the ball.
        _arena.Events.AssertInOrder(
            $"OnAbilityActivated object={id} ability=CatchThrow",
            $"OnObjectDestroy object={ballId} code=Ball",
            $"OnAbilityDeactivated object={id} ability=CatchThrow reload=1");

        // A press during the catch reload must be ignored and not remembered; the ball is still
        // held at 999 ms and the button is ready again at 1000 ms.
        _arena.Press(Names.CatchThrow);
        _arena.TickAt(caught + 999);
        Assert.True(_catch.IsActive());
        _arena.TickAt(caught + 1000);
        Assert.True(_catch.IsReady());

        long thrown = _arena.Now;
        _arena.Press(Names.CatchThrow);
        _arena.Tick();

        Assert.False(_catch.IsActive());
        Assert.NotNull(_arena.World.Ball);
        Assert.True(_arena.Ball.Position.X > _arena.Owner.Position.X);
        Assert.Equal(1f, _arena.Owner.GetCurrentScale());
        _arena.TickAt(thrown + 3999);
        Assert.False(_catch.IsReady());
        _arena.TickAt(thrown + 4000);
        Assert.True(_catch.IsReady());
        // The throw adds a deactivation with reload=4 but no activation of its own, so one catch
        // and throw give one activation and two reloads.
        Assert.Equal(
            new[]
            {
                $"OnAbilityActivated object={id} ability=CatchThrow",
                $"OnAbilityDeactivated object={id} ability=CatchThrow reload=1",
                $"OnAbilityReloaded object={id} ability=CatchThrow",
                $"OnAbilityDeactivated object={id} ability=CatchThrow reload=4",
                $"OnAbilityReloaded object={id} ability=CatchThrow",
            },
            _arena.AbilityEvents());
    }

    /// <summary>
    /// A null line means that only the unchanged state and the absence of ability events are
    /// checked, not the log.
    /// </summary>
    [Theory]
    [InlineData("far", "Target too far! Current distance: 20.25, max allowed distance: 3")]
    [InlineData("protected", "Can't catch ball! Ball is inactive or marked.")]
    [InlineData("hidden", null)]
    [InlineData("grown", null)]
    public void A_catch_that_cannot_be_made_is_logged_or_silent_and_never_told_to_the_player(string situation, string? line)
    {
        switch (situation)
        {
            case "far":
                _arena.PlaceBall(new Vector2(0.5f, 0.5f));
                // Moves the owner to the ball's height, leaving a purely horizontal gap of 4.5.
                // The logged distance is its square, 20.25, so the expected text changes if either
                // position does.
                _arena.Owner.DoTeleport(new Vector2(-4f, _arena.Ball.Position.Y), true);
                break;
            case "protected":
                _arena.Ball.SetProtect();
                break;
            case "hidden":
                _arena.Ball.HideController.Hide();
                break;
            case "grown":
                _arena.Ball.SetScale(1.2f);
                _arena.PlaceBall(new Vector2(-2.5f, 1f));
                break;
        }

        _arena.Events.Clear();
        using LogCapture log = LogCapture.Begin();
        _arena.Press(Names.CatchThrow);
        _arena.Tick();

        Assert.NotNull(_arena.World.Ball);
        Assert.True(_catch.IsReady());
        Assert.Empty(_arena.AbilityEvents());
        if (line != null)
        {
            Assert.True(log.Contains(line));
        }
    }

    /// <summary>
    /// Steps are 250 ms apart and the first one comes with the tick after the press, so the fifth
    /// falls on firstStep + 1000. One interval later the counter is back at 0, but the halved speed
    /// must remain for as long as the ball is held.
    /// </summary>
    [Fact]
    public void The_carrier_debuff_runs_five_steps_and_ends_exactly_at_the_configured_factors()
    {
        Assert.Equal(1f, _catch.DebuffCallsPerTimes);
        float speed = _arena.Owner.Movable.GetSpeedModifier();
        float mass = _arena.Owner.Mass;
        _arena.Press(Names.CatchThrow);
        long firstStep = _arena.Tick();
        Assert.Equal(1, _catch.DebuffCounter);

        _arena.TickAt(firstStep + 249);
        Assert.Equal(1, _catch.DebuffCounter);
        foreach (int step in new[] { 250, 500, 750, 1000 })
        {
            _arena.TickAt(firstStep + step);
        }

        Assert.Equal(5, _catch.DebuffCounter);
        Assert.Equal(speed * 0.5f, _arena.Owner.Movable.GetSpeedModifier(), 5);
        Assert.Equal(mass * 2f, _arena.Owner.Mass, 4);
        _arena.TickAt(firstStep + 1250);
        Assert.Equal(0, _catch.DebuffCounter);
        Assert.Equal(speed * 0.5f, _arena.Owner.Movable.GetSpeedModifier(), 5);
    }

    [Fact]
    public void A_debuff_whose_factor_would_go_below_zero_stops_at_no_speed_and_keeps_some_mass()
    {
        // The arena from the constructor is not used here and is released before the second one is
        // built. xUnit calls Dispose again after the test, so disposing an arena twice has to
        // work.
        _arena.Dispose();
        // Two steps 100 ms apart with factors of -1 for speed and -3 for mass aim below zero;
        // running for 500 ms gets past both.
        using var arena = new AbilityArena(new[] { Names.CatchThrow }, tune: configs => configs[Names.CatchThrow] = AbilityArena.Make(
            typeof(Gameplay.Config.CatchThrowConfig),
            new[] { ("allowed_distance", "3"), ("reloading_time", "4000"), ("reloading_time_after_catch", "1000"), ("debuff_count", "2"), ("debuff_time_interval", "100"), ("move_force_kf", "-1"), ("debuff_mass_kf", "-3"), ("character_scale_with_ball", "1") }));
        AbilityArena.Face(arena.Owner, 1);
        arena.PlaceBall(new Vector2(-2.5f, 0.5f));

        arena.Press(Names.CatchThrow);
        arena.RunFor(500);

        Assert.Equal(0f, arena.Owner.Movable.GetSpeedModifier());
        Assert.True(arena.Owner.Mass > 0f);
    }

    [Fact]
    public void A_catch_of_a_frozen_ball_thaws_the_ball_and_freezes_the_catcher_for_the_whole_freeze()
    {
        _arena.Ball.Freeze(1500);
        _arena.Events.Clear();
        // The ball was frozen at this same moment, so the catcher takes over the full 1500 ms:
        // frozen at 1499, free at 1500. Thawing must not make it lose the ball.
        long caught = _arena.Now;

        _arena.Press(Names.CatchThrow);
        _arena.Tick();

        Assert.True(_catch.IsActive());
        Assert.True(_arena.Owner.IsFreezed());
        _arena.TickAt(caught + 1499);
        Assert.True(_arena.Owner.IsFreezed());
        _arena.TickAt(caught + 1500);
        Assert.False(_arena.Owner.IsFreezed());
        Assert.True(_catch.IsActive());
    }

    [Fact]
    public void A_throw_while_smashing_does_nothing()
    {
        _arena.Press(Names.CatchThrow);
        // Runs past the 1000 ms catch reload, so that the smash is the only thing left that can
        // stop the throw.
        _arena.RunFor(1100);
        _arena.Press(Names.Fallout);
        Assert.True(_arena.Owner.GetAbilitys().IsAbilityActive(Names.Fallout));

        _arena.Press(Names.CatchThrow);
        _arena.Tick();

        Assert.True(_catch.IsActive());
        Assert.Null(_arena.World.Ball);
    }

    [Fact]
    public void Forcing_it_off_without_the_ball_sends_nothing_and_leaves_no_reload_to_cut_a_later_catch_short()
    {
        _catch.ForceDeactivate();
        _arena.Tick();
        Assert.Empty(_arena.AbilityEvents());

        long caught = _arena.Now;
        _arena.Press(Names.CatchThrow);
        // Long enough for a 4000 ms reload left over from the forced end to finish as well. It
        // would add a second reload event, while only the one from the catch is allowed.
        _arena.RunFor(4500);

        Assert.True(_catch.IsActive());
        Assert.Single(_arena.Events.StartingWith($"OnAbilityReloaded object={_arena.Id()}"));
        Assert.True(_arena.Now >= caught + 4500);
    }

    [Fact]
    public void Forcing_it_off_while_holding_drops_the_ball_once_with_one_reload()
    {
        _arena.Press(Names.CatchThrow);
        _arena.Tick();
        _arena.Events.Clear();

        // Comes while the catch's own 1000 ms reload is still running. The single reload event at
        // the end shows that the 4000 ms reload replaced it and did not run beside it.
        _catch.ForceDeactivate();
        _arena.Tick();

        Assert.NotNull(_arena.World.Ball);
        Assert.Equal(new[] { $"OnAbilityDeactivated object={_arena.Id()} ability=CatchThrow reload=4" }, _arena.AbilityEvents());
        _arena.RunFor(4100);
        Assert.Single(_arena.Events.StartingWith($"OnAbilityReloaded object={_arena.Id()}"));
    }

    [Fact]
    public void The_world_drops_a_held_ball_where_it_asks_and_logs_success_only_when_it_happened()
    {
        _arena.Press(Names.CatchThrow);
        _arena.Tick();
        using LogCapture log = LogCapture.Begin();

        _arena.World.DropBall(new Vector2(3f, 4f));
        _arena.Tick();

        // The text has to match the log letter for letter, spelling included. Only the horizontal
        // position is compared afterwards, since the ball may already be falling.
        Assert.True(log.Contains("DropBall: Succesfull!"));
        Assert.Equal(3f, _arena.Ball.Position.X, 1);
    }

    [Fact]
    public void The_world_does_not_claim_a_drop_while_the_carrier_smashes()
    {
        _arena.Press(Names.CatchThrow);
        _arena.RunFor(1100);
        _arena.Press(Names.Fallout);
        using LogCapture log = LogCapture.Begin();

        _arena.World.DropBall(new Vector2(3f, 4f));

        Assert.False(log.Contains("DropBall: Succesfull!"));
        // A refused drop must leave no trace: neither the success line nor a respawn position
        // taken from the request.
        Assert.Equal(Vector2.Zero, _arena.World.BallRespawnPos);
    }
}
