/*
 * Steps the follow camera, the spectator zoom and the character's animation states by hand and
 * checks the exact values after each step. The follow camera and the animation controller are
 * disabled as components first, so the engine's frames add no steps between the test's own. Both
 * work from the change in position since the previous step, so the order and the spacing of the
 * positions a test feeds in decide the outcome. The helpers hand the engine or rig to the test,
 * which disposes it.
 */
using System.Numerics;
using Orvane.Client.Gameplay;
using Orvane.Client.Gameplay.Animation;
using Orvane.Network.Room;
using Quenk.Engine;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Tests.Match;

public sealed class CameraAndAnimationTests
{
    /// <summary>
    /// The caller owns the returned engine and must dispose it. The camera node gets its
    /// MatchCamera before the follow component, and Init hands over the target before the first
    /// Step.
    /// </summary>
    private static (HeadlessEngine Engine, Camera2DFollow Follow, Node Target) FollowRig()
    {
        var engine = new HeadlessEngine();
        Node target = engine.Host.Scenes.CreateNode("Target");
        Node cameraNode = engine.Host.Scenes.CreateNode("Camera");
        cameraNode.AddComponent<MatchCamera>();
        Camera2DFollow follow = cameraNode.AddComponent<Camera2DFollow>();
        follow.Enabled = false;
        follow.Init(target);
        return (engine, follow, target);
    }

    [Fact]
    public void The_follow_camera_looks_three_units_ahead_of_a_moving_target_and_lets_the_look_ahead_shrink_when_it_stops()
    {
        (HeadlessEngine engine, Camera2DFollow follow, Node target) = FollowRig();
        using (engine)
        {
            target.LocalPosition = new Vector2(0.2f, 0f);
            follow.Step(0.016f);
            // A move of 0.2 in one step puts the look-ahead at its full 3 units at once, with no
            // easing in.
            Assert.Equal(new Vector2(3f, 0f), follow.LookAheadPos);
            follow.Step(0.016f);
            // The target stood still, so the look-ahead shrinks by 0.5 units a second: 3 - 0.5 *
            // 0.016 = 2.992.
            Assert.Equal(3f - (0.5f * 0.016f), follow.LookAheadPos.X, 4);
            target.LocalPosition = new Vector2(0.0f, 0f);
            follow.Step(0.016f);
            // Moving back by 0.2 flips the look-ahead straight to the other side, without passing
            // through zero.
            Assert.Equal(-3f, follow.LookAheadPos.X);
        }
    }

    [Fact]
    public void A_camera_clamped_at_its_limit_loses_its_smoothing_speed_on_that_axis()
    {
        (HeadlessEngine engine, Camera2DFollow follow, Node target) = FollowRig();
        using (engine)
        {
            target.LocalPosition = new Vector2(80f, 0f);
            // 200 steps of 0.016 are 3.2 seconds, enough to reach the limit at 50 while the target
            // stays beyond it at 80. Speed left over at the limit would hold the camera back when
            // the target returns.
            for (int i = 0; i < 200; i++)
            {
                follow.Step(0.016f);
            }

            Assert.Equal(50f, follow.Node.WorldPosition.X);
            Assert.Equal(0f, follow.CurrentVelocity.X);
        }
    }

    [Fact]
    public void The_spectator_zoom_moves_in_steps_between_its_limits()
    {
        using var engine = new HeadlessEngine();
        Node cameraNode = engine.Host.Scenes.CreateNode("Camera");
        cameraNode.AddComponent<MatchCamera>();
        SpectatorCamera2D spectator = cameraNode.AddComponent<SpectatorCamera2D>();
        spectator.ZoomOut();
        Assert.Equal(25f, spectator.TargetZoomValue);
        spectator.ZoomIn();
        Assert.Equal(24f, spectator.TargetZoomValue);
        // Thirty steps of 1 down from 24 would reach -6, so the value must stop at the lower limit
        // of 5.
        for (int i = 0; i < 30; i++)
        {
            spectator.ZoomIn();
        }

        Assert.Equal(5f, spectator.TargetZoomValue);
    }

    /// <summary>
    /// Spawns character 10 through a room event, since the view exists in SpawnedObjects only after
    /// that. The caller disposes the rig.
    /// </summary>
    private static (MatchRig Rig, CharacterPlatformerController Anim) Character()
    {
        var rig = new MatchRig();
        rig.Link.Play(RoomEvents.Character(10, 0, Vector2.Zero, "Me"));
        CharacterPlatformerController anim = rig.Parts.Spawner.SpawnedObjects[10].GetComponent<CharacterPlatformerController>()!;
        anim.Enabled = false;
        return (rig, anim);
    }

    [Theory]
    [InlineData(-0.5f, true)]
    [InlineData(-0.2f, false)]
    public void A_landing_faster_than_the_crouch_speed_is_hard_and_holds_landing_a_soft_one_goes_to_idle(float fall, bool hard)
    {
        (MatchRig rig, CharacterPlatformerController anim) = Character();
        using (rig)
        {
            var events = new List<string>();
            anim.OnHardLandEvent += () => events.Add("hard");
            anim.OnLandEvent += () => events.Add("soft");
            anim.Step(new Vector2(0, 5), grounded: false);
            anim.Step(new Vector2(0, 3), grounded: false);
            // The landing is judged by this last step alone: the drop from 5 to 3 before it was
            // faster than either case, yet 3 to 2.8 still lands soft.
            anim.Step(new Vector2(0, 3 + fall), grounded: true);
            Assert.Equal(new[] { hard ? "hard" : "soft" }, events);
            // The soft landing raises its event in this step but keeps FlyDown; Idle comes with
            // the next grounded step.
            Assert.Equal(hard ? CharacterState.Landing : CharacterState.FlyDown, anim.CurrentState);
            anim.Step(new Vector2(0, 3 + fall), grounded: true);
            Assert.Equal(hard ? CharacterState.Landing : CharacterState.Idle, anim.CurrentState);
        }
    }

    [Theory]
    [InlineData(0.15f, CharacterState.Idle)]
    [InlineData(0.16f, CharacterState.Run)]
    public void A_grounded_view_runs_only_above_the_idle_displacement(float dx, CharacterState expected)
    {
        (MatchRig rig, CharacterPlatformerController anim) = Character();
        using (rig)
        {
            // Gives the next step a position to measure from, so its displacement is exactly dx.
            anim.Step(Vector2.Zero, grounded: true);
            anim.Step(new Vector2(dx, 0), grounded: true);
            Assert.Equal(expected, anim.CurrentState);
        }
    }

    [Fact]
    public void Only_my_stun_stuns_my_view_and_any_other_deactivation_ends_an_ability_lock_and_a_still_airborne_view_keeps_a_jump()
    {
        (MatchRig rig, CharacterPlatformerController anim) = Character();
        using (rig)
        {
            int jumps = 0;
            anim.OnJumpEvent += () => jumps++;
            // Object 11 is another character, so its stun must leave this view alone.
            anim.AbilityActivated(RoomEvents.Activated(11, (byte)Names.Stun));
            anim.Step(Vector2.Zero, grounded: true);
            Assert.NotEqual(CharacterState.Stunned, anim.CurrentState);

            anim.AbilityActivated(RoomEvents.Activated(10, (byte)Names.Stun));
            anim.Step(Vector2.Zero, grounded: true);
            Assert.Equal(CharacterState.Stunned, anim.CurrentState);
            anim.AbilityDeactivated(RoomEvents.Deactivated(10, (byte)Names.Stun, 0));
            anim.Step(Vector2.Zero, grounded: true);
            Assert.Equal(CharacterState.Idle, anim.CurrentState);

            anim.AbilityActivated(RoomEvents.Activated(10, (byte)Names.Dash));
            anim.Step(new Vector2(3, 0), grounded: true);
            // A move of 3 units is far above the idle displacement, so staying Idle shows that the
            // dash holds the state.
            Assert.Equal(CharacterState.Idle, anim.CurrentState);
            // The lock ends although this event names another character and another ability; the
            // next 3 units then run.
            anim.AbilityDeactivated(RoomEvents.Deactivated(11, (byte)Names.Punch, 1));
            anim.Step(new Vector2(6, 0), grounded: true);
            Assert.Equal(CharacterState.Run, anim.CurrentState);

            // In the air without motion the press waits; it counts on the ground.
            anim.OnJump();
            anim.Step(new Vector2(6, 0), grounded: false);
            Assert.Equal(CharacterState.FlyDown, anim.CurrentState);
            Assert.Equal(0, jumps);
            // The press made in the air is still pending and raises the jump event on this first
            // grounded step.
            anim.Step(new Vector2(6, -0.01f), grounded: true);
            Assert.Equal(1, jumps);
        }
    }
}
