/*
 * Plays room events into a MatchRig and reads the resulting particle systems, trails and node
 * states from the characters' and objects' views. Started sets up two opposing characters,
 * Snapshot moves them and sets whether mine is grounded, and the tests then send activation,
 * deactivation, reload, state or goal events. Events alone do not advance an effect: the tests run
 * frames or seconds after them, and the checks depend on how much time has passed. Snapshots
 * matter as much as ability events, since facing, movement and landing are read from them.
 */
using System.Numerics;
using Game.Client.Sound;
using Orvane.Client.Gameplay;
using Orvane.Network.Room;
using Quenk.Engine;
using Code = Orvane.Gameplay.GameplayConfig.Map.ObjectsCode;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Tests.Match;

/// <summary>The particle and trail effects of abilities and goals, started, run and ended by recorded room events on the manual clock.</summary>
public sealed class AbilityEffectTests
{
    private const int ME = 10;
    private const int BOT = 11;

    /// <summary>
    /// The room is set up before the characters join, and each character joins before its team is
    /// given. The closing snapshot and three frames give both views a position and a facing, so a
    /// test starts from a settled scene.
    /// </summary>
    private static MatchRig Started(bool grounded = true)
    {
        var rig = new MatchRig();
        rig.Link.Play(
            RoomEvents.Setup(ME, (byte)Names.Dash, (byte)Names.Punch),
            RoomEvents.Character(ME, 0, new Vector2(0, 1.2f), "Me"),
            RoomEvents.Character(BOT, 1, new Vector2(6, 1.2f), "BOT", bot: true),
            RoomEvents.Team(ME, 0),
            RoomEvents.Team(BOT, 1));
        Snapshot(rig, new Vector2(0, 1.2f), grounded, right: true);
        rig.Engine.Run(3);
        return rig;
    }

    /// <summary>One snapshot of both characters, mine at <paramref name="me"/>.</summary>
    private static void Snapshot(MatchRig rig, Vector2 me, bool grounded, bool right)
    {
        WorldInfoEvent w = RoomEvents.World(TimeInfo.GlobalTimestamp, new Vector2(3, 4), (ME, me, right), (BOT, new Vector2(6, 1.2f), false));
        // My character is named first in the call above, so it is entry 0. Only its grounded flag
        // is set here; the bot keeps what RoomEvents.World gave it.
        w.Characters.Params[0].IsGrounded.Value = grounded;
        rig.Link.Play(w);
    }

    private static Node View(MatchRig rig, int id) => rig.Parts.Spawner.SpawnedObjects[id];

    private static ParticleSystem Particles(MatchRig rig, int id, string node) => View(rig, id).Find(node)!.GetComponent<ParticleSystem>()!;

    [Theory]
    [InlineData(Names.Dash, "DashFx", "DashSand", true)]
    [InlineData(Names.Dash, "DashFx", "DashSand", false)]
    [InlineData(Names.JumpForward, "JumpForwardFx", "JumpForwardSand", true)]
    [InlineData(Names.JumpForward, "JumpForwardFx", "JumpForwardSand", false)]
    public void A_move_shows_its_streaks_while_it_lasts_and_kicks_up_sand_only_from_the_ground(Names ability, string streaks, string sand, bool grounded)
    {
        using MatchRig rig = Started(grounded);
        // The node is found while inactive, so the test can hold it before the move starts and
        // watch it being switched on and off.
        Node fx = View(rig, ME).Find(streaks)!;
        ParticleSystem sandBurst = Particles(rig, ME, sand);
        Assert.False(fx.ActiveSelf);

        // Another character's move shows nothing on mine.
        rig.Link.Play(RoomEvents.Activated(BOT, (byte)ability, ai: true));
        rig.Engine.Frame();
        Assert.False(fx.ActiveSelf);
        Assert.Equal(0, sandBurst.AliveCount);
        Assert.True(View(rig, BOT).Find(streaks)!.ActiveSelf, "the bot shows its own");

        rig.Link.Play(RoomEvents.Activated(ME, (byte)ability));
        // Six snapshots move the character from x 0.5 to 3.0 in half-unit steps, two frames each.
        // Without movement the ribbon would gain no length to check.
        for (int i = 0; i < 6; i++)
        {
            Snapshot(rig, new Vector2(0.5f * (i + 1), grounded ? 1.2f : 3f), grounded, right: true);
            rig.Engine.Run(2);
        }

        Assert.True(fx.ActiveSelf);
        ParticleSystem streak = fx.GetComponent<ParticleSystem>()!;
        Assert.True(streak.IsEmitting);
        Assert.InRange(streak.AliveCount, 1, streak.MaxParticles);
        Assert.True(fx.Find("Ribbon")!.GetComponent<TrailRenderer>()!.PointCount > 1, "the ribbon follows the moving character");
        Assert.True(rig.Parts.Canvas.DrawnEffects > 0);
        // The sand plays once per activation, not once per grounded snapshot, and not at all from
        // the air.
        Assert.Equal(grounded ? 1 : 0, sandBurst.Plays);

        rig.Link.Play(RoomEvents.Deactivated(ME, (byte)ability, 4f));
        rig.Engine.Frame();
        Assert.False(fx.ActiveSelf);
        // Ending the move removes the streaks at once, while the sand burst is a separate system
        // that is left to run out within 0.7 seconds.
        Assert.Equal(0, streak.AliveCount);
        rig.Engine.RunSeconds(0.7);
        Assert.False(sandBurst.IsAlive);
    }

    [Fact]
    public void A_dash_facing_left_throws_its_streaks_to_the_right()
    {
        using MatchRig rig = Started();
        // Started leaves the character facing right, so a new snapshot has to turn it before the
        // dash is activated.
        Snapshot(rig, new Vector2(0, 1.2f), grounded: true, right: false);
        rig.Engine.Run(2);
        rig.Link.Play(RoomEvents.Activated(ME, (byte)Names.Dash));
        rig.Engine.Run(4);
        ParticleSystem streak = View(rig, ME).Find("DashFx")!.GetComponent<ParticleSystem>()!;
        Assert.True(streak.AliveCount > 0);
        // Facing left, the dash moves towards negative X, so streaks left behind it must have a
        // positive X velocity. All live particles are checked, since one wrong sign would be lost
        // in an average.
        for (int i = 0; i < streak.AliveCount; i++)
        {
            Assert.True(streak.GetParticle(i).Velocity.X > 0f, "a streak flew forward");
        }
    }

    [Fact]
    public void The_home_teleport_raises_its_column_of_light_shortly_after_the_activation_and_the_column_fades()
    {
        using MatchRig rig = Started();
        ParticleSystem column = Particles(rig, ME, "TeleportExitFx");
        WithTeleportAbility home = View(rig, ME).GetComponent<WithTeleportAbility>()!;
        rig.Link.Play(RoomEvents.Activated(ME, (byte)Names.HomeTeleport));
        // Nothing may show at 0.65 seconds, and the column must be up at 0.75, which pins the
        // delay between the two.
        rig.Engine.RunSeconds(0.65);
        Assert.Equal(0, home.ExitEffects);
        Assert.False(column.IsAlive);

        rig.Engine.RunSeconds(0.1);
        Assert.Equal(1, home.ExitEffects);
        Assert.True(column.IsEmitting);
        rig.Engine.RunSeconds(0.3);
        // Emitted is a running total, so exceeding the initial burst shows that particles were
        // still being added after the start.
        long emitted = column.Emitted;
        Assert.True(emitted > column.Burst, "the column kept rising for a while");
        rig.Engine.RunSeconds(0.3);
        // About 1.35 seconds after the activation emission has stopped, but particles may still be
        // alive; they get one more second to fade.
        Assert.False(column.IsEmitting);
        rig.Engine.RunSeconds(1);
        Assert.False(column.IsAlive);
        Assert.True(column.Emitted <= column.Burst + 30, "the column emits for its duration only: " + column.Emitted);
    }

    [Fact]
    public void A_fallout_trails_the_character_until_it_lands_then_blasts_dust_once()
    {
        using MatchRig rig = Started(grounded: false);
        WithFalloutAbility fallout = View(rig, ME).GetComponent<WithFalloutAbility>()!;
        TrailRenderer trail = fallout.Trail!;
        ParticleSystem blast = fallout.PsFallout!;
        Assert.False(trail.Node.ActiveSelf);

        rig.Link.Play(RoomEvents.Activated(ME, (byte)Names.Fallout));
        for (int i = 0; i < 8; i++)
        {
            // The character climbs from y 3.0 to 5.1 in steps of 0.3, never grounded, so the trail
            // has a path to draw and no landing can fire the blast early.
            Snapshot(rig, new Vector2(0, 3f + (i * 0.3f)), grounded: false, right: true);
            rig.Engine.Run(2);
        }

        Assert.True(fallout.IsPrepearedToActivateEFX);
        Assert.True(trail.Node.ActiveSelf);
        Assert.True(trail.PointCount > 2);
        Assert.Equal(0, blast.Plays);

        // The smash: down to the ground; the landing frame fires the blast and ends the trail.
        Snapshot(rig, new Vector2(0, 1.2f), grounded: true, right: true);
        rig.Engine.Run(6);
        Assert.Equal(1, blast.Plays);
        Assert.True(blast.AliveCount > 0);
        Assert.False(trail.Node.ActiveSelf);
        Assert.False(fallout.IsPrepearedToActivateEFX);
        // The landing has already fired the blast and hidden the trail. The deactivation arrives
        // after that, and the final count of one shows that it adds no second blast.
        rig.Link.Play(RoomEvents.Deactivated(ME, (byte)Names.Fallout, 7f));

        // A later landing without a new activation blasts nothing.
        Snapshot(rig, new Vector2(0, 3f), grounded: false, right: true);
        rig.Engine.Run(6);
        Snapshot(rig, new Vector2(0, 1.2f), grounded: true, right: true);
        rig.Engine.Run(6);
        Assert.Equal(1, blast.Plays);
        rig.Engine.RunSeconds(1);
        Assert.False(blast.IsAlive);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void A_punch_sounds_and_swings_to_the_side_the_character_faces_until_the_punch_reloads(bool right, float fxScale)
    {
        using MatchRig rig = Started();
        Snapshot(rig, new Vector2(0, 1.2f), grounded: true, right: right);
        rig.Engine.Run(2);
        Node fx = View(rig, ME).Find("PunchFx")!;
        CharacterAudio audio = View(rig, ME).GetComponent<CharacterAudio>()!;
        Assert.False(fx.ActiveSelf);

        rig.Link.Play(RoomEvents.Activated(ME, (byte)Names.Punch));
        rig.Engine.Frame();
        Assert.Equal(1, audio.Punches);
        Assert.True(fx.ActiveSelf);
        // The whole effect is mirrored by its X scale: 1 when facing right, -1 when facing left.
        Assert.Equal(fxScale, ViewTransform.Of(fx).LocalScale.X);
        ParticleSystem impact = fx.Find("Impact")!.GetComponent<ParticleSystem>()!;
        Assert.True(impact.AliveCount > 0);
        // Multiplying by the scale lets one check serve both sides: facing left, an impact at x
        // -0.5 gives -0.5 * -1 = 0.5, which passes.
        Assert.True(impact.GetParticle(0).Position.X * fxScale > 0f, "the impact is in front of the character");

        // The swing is over long before the reload; the reload hides it for the next punch.
        rig.Link.Play(RoomEvents.Deactivated(ME, (byte)Names.Punch, 1.5f));
        rig.Engine.RunSeconds(0.5);
        Assert.False(impact.IsAlive);
        // The particles are dead but the node stays active, because the reload event hides it and
        // the deactivation does not.
        Assert.True(fx.ActiveSelf);
        rig.Link.Play(RoomEvents.Reloaded(ME, (byte)Names.Punch));
        rig.Engine.Frame();
        Assert.False(fx.ActiveSelf);
        // Neither the deactivation nor the reload may play the sound again.
        Assert.Equal(1, audio.Punches);
    }

    [Fact]
    public void A_teleport_point_is_dim_while_deactivated_pulses_while_it_prepares_and_swirls_while_active()
    {
        using MatchRig rig = Started();
        rig.Link.Play(
            RoomEvents.Spawn(Code.Teleport, 40, new Vector2(-4, 2), "2", "40", "1", "0"),
            RoomEvents.Spawn(Code.Teleport, 41, new Vector2(8, 2), "0", "41", "0", "0"));
        rig.Engine.Run(2);
        TeleportLook enter = View(rig, 40).GetComponent<TeleportLook>()!;
        TeleportLook exit = View(rig, 41).GetComponent<TeleportLook>()!;
        Assert.Equal(0.25f, enter.Outer!.Alpha);
        Assert.False(enter.Swirl!.IsAlive);
        Assert.False(exit.Swirl!.IsAlive, "an end point waiting in its preparing state draws nothing in");

        rig.Link.Play(StateChange(40, TeleportLook.PREPEARE));
        // The set keeps distinct values only, so a constant alpha would leave a single entry after
        // twenty frames. More than five means that it keeps changing.
        var alphas = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            rig.Engine.Frame();
            alphas.Add(enter.Outer.Alpha);
        }

        Assert.True(alphas.Count > 5, "the preparing point pulses");
        Assert.True(enter.Swirl.IsEmitting);

        rig.Link.Play(StateChange(40, TeleportLook.ACTIVE));
        rig.Engine.RunSeconds(0.5);
        Assert.Equal(1f, enter.Outer.Alpha);
        Assert.True(enter.Swirl.AliveCount > 10);

        rig.Link.Play(StateChange(40, TeleportLook.DEACTIVATED));
        // Leaving the active state stops the swirl from emitting, and the second gives its last
        // particles time to die.
        rig.Engine.RunSeconds(1);
        Assert.Equal(0.25f, enter.Outer.Alpha);
        Assert.False(enter.Swirl.IsAlive);
    }

    [Fact]
    public void Two_scorers_celebrating_on_the_ground_fire_the_confetti_twice_from_the_lower_corners_of_the_view_and_it_falls_away()
    {
        using MatchRig rig = Started();
        rig.Link.Play(RoomEvents.Character(12, 2, new Vector2(2, 1.2f), "Mate"), RoomEvents.Team(12, 0));
        // Built by hand because the Snapshot helper lists only two characters and the new team
        // mate needs a position too.
        WorldInfoEvent w = RoomEvents.World(TimeInfo.GlobalTimestamp, new Vector2(3, 4), (ME, new Vector2(0, 1.2f), true), (BOT, new Vector2(6, 1.2f), false), (12, new Vector2(2, 1.2f), true));
        rig.Link.Play(w);
        rig.Engine.Run(3);
        Visual.FanfareConfettiBlast confetti = rig.Parts.Confetti;
        ParticleSystem left = confetti.LeftSideParticles[0];
        ParticleSystem right = confetti.RightSideParticles[0];

        rig.Link.Play(RoomEvents.Goal(1, 0, goalTeam: 1));
        // Three characters are in the match but only two blasts are counted: the bot on the other
        // team adds none.
        Assert.Equal(2, confetti.Blasts);
        MatchCamera camera = rig.Parts.Camera;
        // An orthographic size is half the view's height, and the aspect turns it into half the
        // width. With aspect 2 and size 5 this is (10, 5), so the lower corners lie at the camera
        // position plus (-10, -5) and (10, -5).
        var half = new Vector2(camera.Aspect * camera.OrthographicSize, camera.OrthographicSize);
        Assert.Equal(camera.Position - half, left.Node.WorldPosition);
        Assert.Equal(camera.Position + new Vector2(half.X, -half.Y), right.Node.WorldPosition);
        // Read before the test runs another frame, so no strip has aged yet and the system is at
        // its particle limit.
        Assert.Equal(left.MaxParticles, left.AliveCount);

        rig.Engine.RunSeconds(1);
        Assert.True(left.GetParticle(0).Position.Y < left.Node.WorldPosition.Y + 8f, "the strips fall back");
        rig.Engine.RunSeconds(1.1);
        // Just over two seconds after the goal both sides must be empty.
        Assert.False(left.IsAlive || right.IsAlive);
    }

    /// <summary>
    /// Builds the event that puts a spawned object, here a teleport point, into one of the
    /// TeleportLook states.
    /// </summary>
    private static ObjectStateChangeEvent StateChange(int id, byte state)
    {
        var e = new ObjectStateChangeEvent();
        e.ObjectId.Value = id;
        e.State.Value = state;
        return e;
    }
}
