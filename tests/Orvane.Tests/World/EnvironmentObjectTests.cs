/*
 * Drives stun walls, teleports and the ball through a simulated match and checks their own state
 * beside the lines the room recorded. A test builds a TestWorld on a map, moves time on with Tick
 * or TickUntil, then reads Room.Events and often a LogCapture begun before the step that should
 * log. A change falls due a fixed delay after the tick that ran the one before it, so rounding up
 * to the 33 ms tick adds up along a cycle. Object ids depend on the map: the stun wall is object 6
 * on the default map and object 2 on the arena without teleports.
 */
using System.Numerics;
using Orvane.Gameplay;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Units;
using Orvane.Tests.Support;
using Quenk;

namespace Orvane.Tests.World;

/// <summary>
/// In the recorded lines state=0 is preparing, state=1 active and state=2 deactivated, for walls
/// and teleports alike.
/// </summary>
public class EnvironmentObjectTests
{
    [Fact]
    public void An_undisturbed_stun_wall_cycles_ten_seconds_off_one_preparing_four_active()
    {
        var t = new TestWorld();
        // Off from the tick at 33, the wall is due to prepare at 10_033, just past the tick at
        // 10_032, so the change comes at 10_065. It is then due active at 11_065, which gives
        // 11_088, and off at 15_088, which gives 15_114.
        List<(long At, string Line)> changes = StateChanges(t, 6, 30_100);

        // Timed work runs at the first tick at or after its time (ticks fall every 33 ms).
        Assert.Equal(
            new (long, string)[]
            {
                (33, "OnObjectStateChange object=6 state=2"),
                (10_065, "OnObjectStateChange object=6 state=0"),
                (11_088, "OnObjectStateChange object=6 state=1"),
                (15_114, "OnObjectStateChange object=6 state=2"),
                (25_146, "OnObjectStateChange object=6 state=0"),
                (26_169, "OnObjectStateChange object=6 state=1"),
            },
            changes);
        // Active since 26_169 and due off at 30_169; the run stops at 30_129, before that.
        Assert.Equal(StunWall.State.Active, t.World.StunWalls[0].CurrentState);
    }

    [Fact]
    public void A_stun_wall_turning_active_stuns_the_first_character_inside_and_goes_straight_back_off()
    {
        var t = new TestWorld(TestMaps.ArenaWithoutTeleports());
        ProbeCharacter first = t.AddCharacter(new Vector2(-0.1f, 0.76f), 0, userId: 1);
        ProbeCharacter second = t.AddCharacter(new Vector2(0.45f, 0.76f), 1, userId: 2);
        ProbeCharacter outside = t.AddCharacter(new Vector2(3f, 0.76f), 1, userId: 3);
        using LogCapture log = LogCapture.Begin();
        // Stops short of 11_088, when the wall turns active: standing in a preparing wall must do
        // nothing to a character.
        t.TickUntil(11_000);
        Assert.Empty(first.Calls.Concat(second.Calls));
        t.TickUntil(11_100);

        // Which of the two is reached first is left open, but exactly one may be. The catch or
        // throw has to be ended before the stun starts.
        var stunned = new[] { first, second }.Where(c => c.Calls.Count > 0).ToArray();
        Assert.Equal(new[] { "ForceDeactivate CatchThrow", "Activate Stun" }, Assert.Single(stunned).Calls);
        Assert.Empty(outside.Calls);
        t.Room.Events.AssertInOrder("OnObjectStateChange object=2 state=1", "OnObjectStateChange object=2 state=2");
        Assert.Equal(StunWall.State.Deactivated, t.World.StunWalls[0].CurrentState);
        Assert.True(log.Contains("[Room:5]ApplyActions at StunWall but deactivate or in prepeare! Id = 2"));

        // The wall's next cycle starts from the deactivation, with one timed action pending.
        t.Room.Events.Clear();
        // Off since 11_088, the wall prepares at 21_120, inside this window. It would turn active
        // at 22_143, outside it, hence exactly one line.
        t.TickUntil(11_100 + 10_050);
        t.Room.Events.AssertContains("OnObjectStateChange object=2 state=0");
        Assert.Equal(1, t.Room.Events.Count("OnObjectStateChange object=2 "));
        Assert.NotNull(t.World.StunWalls[0].PendingAction);
    }

    [Fact]
    public void A_character_walking_into_an_active_stun_wall_is_stunned_from_inside_the_step()
    {
        var t = new TestWorld(TestMaps.ArenaWithoutTeleports());
        ProbeCharacter character = t.AddCharacter(new Vector2(-3f, 0.76f), 0);
        t.TickUntil(11_100);
        Assert.Equal(StunWall.State.Active, t.World.StunWalls[0].CurrentState);
        using LogCapture log = LogCapture.Begin();

        // Set in motion once the wall is active, so the contact comes from moving in. Left alone
        // the wall would stay active until 15_114, so finding it off by 12_000 shows that the hit
        // switched it off.
        character.LinearVelocity = new Vector2(8f, 0f);
        t.TickUntil(12_000);

        Assert.Equal(new[] { "ForceDeactivate CatchThrow", "Activate Stun" }, character.Calls);
        Assert.Equal(StunWall.State.Deactivated, t.World.StunWalls[0].CurrentState);
        Assert.Equal(0, log.Count(Log.Level.Error));
    }

    [Fact]
    public void A_forced_deactivation_cancels_the_pending_change_and_restarts_the_cycle()
    {
        var t = new TestWorld(TestMaps.ArenaWithoutTeleports());
        t.TickUntil(5_000);
        StunWall wall = t.World.StunWalls[0];
        using LogCapture log = LogCapture.Begin();

        // Undisturbed, the wall would prepare at 10_065. Forced off at 5_016 it waits the full ten
        // seconds again, until the tick at 15_048, which lies between the two checks below.
        wall.ForcedDeactivate();
        t.TickUntil(14_000);
        t.Room.Events.AssertNone("OnObjectStateChange object=2 state=0");
        t.TickUntil(15_100);
        t.Room.Events.AssertContains("OnObjectStateChange object=2 state=0");
        Assert.True(log.Contains("[Room:5]RemovePostUpdateInTime: Removed. Action: Prepeare"));
    }

    [Fact]
    public void A_stun_wall_forced_off_while_active_keeps_one_pending_change_and_its_cycle_through_later_cycles()
    {
        var t = new TestWorld(TestMaps.ArenaWithoutTeleports());
        t.TickUntil(12_000);
        StunWall wall = t.World.StunWalls[0];
        Assert.Equal(StunWall.State.Active, wall.CurrentState);
        // The loop below reads the lines from index 0, so older ones would be noted as new
        // changes.
        t.Room.Events.Clear();
        wall.ForcedDeactivate();

        // The cancelled deactivation stays cancelled; each later change replaces the one pending change, which is queued
        // at every tick, and the cycle keeps its times.
        var changes = new List<(long At, string Line)>();
        int seen = 0;
        while (t.Elapsed < 45_000)
        {
            // PendingAction is read afresh before every tick, since a change puts another action
            // in its place.
            Assert.True(t.World.PostUpdateManager.IsPending(wall.PendingAction!));
            t.Tick();
            IReadOnlyList<string> lines = t.Room.Events.StartingWith("OnObjectStateChange object=2 ");
            for (; seen < lines.Count; seen++)
            {
                changes.Add((t.Elapsed, lines[seen]));
            }
        }

        // The forced call comes at 12_012, but its line is first read after the next tick, at
        // 12_045. The off time counts from the call: due at 22_012, run at 22_044. Nothing appears
        // at 15_114, when the cancelled deactivation would have run.
        Assert.Equal(
            new (long, string)[]
            {
                (12_045, "OnObjectStateChange object=2 state=2"),
                (22_044, "OnObjectStateChange object=2 state=0"),
                (23_067, "OnObjectStateChange object=2 state=1"),
                (27_093, "OnObjectStateChange object=2 state=2"),
                (37_125, "OnObjectStateChange object=2 state=0"),
                (38_148, "OnObjectStateChange object=2 state=1"),
                (42_174, "OnObjectStateChange object=2 state=2"),
            },
            changes);
    }

    [Fact]
    public void A_plain_teleport_opens_once_and_stays_open_and_its_end_point_keeps_preparing()
    {
        var t = new TestWorld(TestMaps.ArenaWithoutStunWall());
        t.Tick();
        // Object 3, the end point, is missing here because it prepares from the start and reports
        // no change.
        t.Room.Events.AssertExactly(
            "OnObjectStateChange object=2 state=2",
            "OnObjectStateChange object=4 state=2",
            "OnObjectStateChange object=5 state=2");
        t.Tick();
        t.Room.Events.AssertContains("OnObjectStateChange object=2 state=0");
        t.TickUntil(1_100);
        t.Room.Events.AssertContains("OnObjectStateChange object=2 state=1");

        t.TickUntil(60_000);
        Assert.Equal(Teleport.State.Active, t.World.Teleports[0].CurrentState);
        Assert.Equal(Teleport.State.Prepeare, t.World.Teleports[1].CurrentState);
        Assert.Equal(1, t.Room.Events.Count("OnObjectStateChange object=2 state=1"));
        t.Room.Events.AssertNone("OnObjectStateChange object=3 ");

        t.Room.Events.Clear();
        // Sync reports objects as they now stand: the first teleport argument is 1 for the open
        // begin point and 0 for the preparing end point.
        t.World.SpawnManager.Sync();
        t.Room.Events.AssertInOrder(
            "OnObjectSpawn code=Goal object=0 pos=(-18, 2) args=[0]",
            "OnObjectSpawn code=Teleport object=2 pos=(-6, 0.5) args=[1,2,1,0]",
            "OnObjectSpawn code=Teleport object=3 pos=(6, 5.75) args=[0,3,0,0]");
    }

    [Fact]
    public void An_interval_teleport_pair_cycles_fifteen_seconds_off_one_preparing_two_open()
    {
        var t = new TestWorld(TestMaps.ArenaWithoutStunWall());
        List<(long At, string Line)> times = StateChanges(t, 4, 20_000);

        Assert.Equal(
            new (long, string)[]
            {
                (33, "OnObjectStateChange object=4 state=2"),
                (15_048, "OnObjectStateChange object=4 state=0"),
                (16_071, "OnObjectStateChange object=4 state=1"),
                (18_084, "OnObjectStateChange object=4 state=2"),
            },
            times);
        // The partner, object 5, goes through as many changes as object 4 in the same time.
        Assert.Equal(4, t.Room.Events.Count("OnObjectStateChange object=5 "));
        Assert.True(t.World.Teleports[3].IsIntervalTeleport);
    }

    [Fact]
    public void An_open_begin_point_sends_the_ball_to_its_end_point_and_an_end_point_sends_nothing()
    {
        var t = new TestWorld(TestMaps.ArenaWithoutStunWall());
        t.TickUntil(1_100);
        using LogCapture log = LogCapture.Begin();
        // This is the place of object 2, open since 1_089, so the new ball starts on the begin
        // point.
        t.World.BallRespawnPos = new Vector2(-6f, 0.5f);
        t.World.CreateBall();
        t.Tick(2);

        // The tolerance leaves room for the ball to move after it arrives.
        Assert.InRange(Vector2.Distance(t.World.Ball!.Position, new Vector2(6f, 5.75f)), 0f, 0.3f);
        Assert.True(log.Contains("[Room:5]Teleported succesfully!"));

        // Activate is called directly from here on, without a contact, to reach the refusals.
        // Teleports[2] is object 4, which first opens at 16_071.
        t.World.Teleports[1].Activate(t.World.Ball);
        Assert.True(log.Contains("[Room:5]Cant activate teleport, this teleport set as end point!"));
        t.World.Teleports[2].Activate(t.World.Ball);
        Assert.True(log.Contains("[Room:5]Cant activate teleport while is deactivated!"));
        t.World.Teleports[0].SetEndPoint(t.World.Teleports[3]);
        Assert.True(log.Contains("[Room:5]Teleport already have end point!"));
    }

    [Fact]
    public void Two_create_ball_calls_make_one_ball_and_a_respawn_position_is_used_once()
    {
        var t = new TestWorld(TestMaps.Bare());
        using LogCapture log = LogCapture.Begin();
        t.World.BallRespawnPos = new Vector2(3f, 4f);
        t.World.CreateBall();
        // Held so that the body can still be checked after the world has dropped the ball.
        Ball first = t.World.Ball!;
        t.World.CreateBall();

        Assert.Same(first, t.World.Ball);
        Assert.Equal(new Vector2(3f, 4f), first.Position);
        // Zero means that no respawn position is set, so using one resets it and the next ball
        // does not return there.
        Assert.Equal(Vector2.Zero, t.World.BallRespawnPos);
        Assert.True(log.Contains("[Room:5]CreateBall: Ball body already exist!"));
        Assert.Equal(2, first.Body!.FixtureList.Count);

        t.World.RemoveBall();
        t.World.RemoveBall();
        Assert.Null(t.World.Ball);
        Assert.Null(first.Body);
        Assert.True(log.Contains("[Room:5]RemoveBall: Ball body already removed!"));

        // Without a respawn position the next ball goes to a random spawn point once the step is over.
        t.World.CreateBall();
        Assert.Equal(Vector2.Zero, t.World.Ball!.Position);
        t.Tick();
        Assert.InRange(Vector2.Distance(t.World.Ball.Position, new Vector2(0f, 6f)), 0f, 0.1f);
    }

    /// <summary>Ticks until <paramref name="untilMs"/>, noting when each state change of the object reached the room.</summary>
    private static List<(long At, string Line)> StateChanges(TestWorld t, int objectId, long untilMs)
    {
        var changes = new List<(long At, string Line)>();
        // The trailing space keeps object 2 from matching object 20 as well.
        string prefix = "OnObjectStateChange object=" + objectId + " ";
        // Counts the lines already noted, so the events must not be cleared while this loop runs.
        int seen = 0;
        while (t.Elapsed < untilMs)
        {
            t.Tick();
            IReadOnlyList<string> lines = t.Room.Events.StartingWith(prefix);
            for (; seen < lines.Count; seen++)
            {
                changes.Add((t.Elapsed, lines[seen]));
            }
        }

        return changes;
    }
}
