/*
 * Covers damped motion, following a target, input axes and buttons, and audio without a device.
 * Damping is called directly in a loop with its own step; the others run on a HeadlessEngine,
 * where input queued on the backend is seen by the host after the next Frame. Each state is
 * therefore set first, then a frame is run, then the result is read.
 */
using System.Numerics;
using Quenk.Engine;

namespace Quenk.Engine.Tests;

public sealed class MotionAndInputTests
{
    [Theory]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(5f, -5f, 0.1f)]
    [InlineData(1f, 1.0001f, 1f)]
    public void Smooth_damping_reaches_the_target_without_overshooting(float from, float to, float smoothTime)
    {
        float value = from;
        // SmoothDamp updates the velocity by reference, so the same variable has to be carried
        // from step to step for the motion to be continuous.
        float velocity = 0;
        for (int i = 0; i < 600; i++)
        {
            value = Damping.SmoothDamp(value, to, ref velocity, smoothTime, 1f / 60f);
            // Checked at each step, because an overshoot that later settles would not show in the
            // final value. The tolerance of 1e-5 is a tenth of the smallest gap tested, 0.0001.
            Assert.True(to >= from ? value <= to + 1e-5f : value >= to - 1e-5f, "overshoot at step " + i + ": " + value);
        }

        Assert.Equal(to, value, 3);
    }

    [Fact]
    public void A_follower_keeps_the_target_position_plus_its_offset()
    {
        using var engine = new HeadlessEngine();
        Node target = engine.Host.Scenes.CreateNode("Target");
        Node camera = engine.Host.Scenes.CreateNode("Camera");
        FollowTarget follow = camera.AddComponent<FollowTarget>();
        follow.Target = target;
        follow.Offset = new Vector2(0, -2);
        target.LocalPosition = new Vector2(5, 5);
        engine.Frame();
        // SmoothTime has not been set yet, and the follower arrives within one frame: (5, 5) plus
        // (0, -2) is (5, 3).
        Assert.Equal(new Vector2(5, 3), camera.WorldPosition);

        follow.SmoothTime = 0.2f;
        target.LocalPosition = new Vector2(15, 5);
        engine.Frame();
        // With smoothing on, one frame must move the camera off 5 without reaching 15.
        Assert.InRange(camera.WorldPosition.X, 5.01f, 14.99f);
        engine.Run(200);
        Assert.Equal(15f, camera.WorldPosition.X, 2);
    }

    [Fact]
    public void Axes_and_buttons_read_the_keyboard_first_and_a_gamepad_when_one_is_there()
    {
        using var engine = new HeadlessEngine();
        engine.Backend.HoldKey(Key.D);
        engine.Frame();
        Assert.Equal(1f, engine.Host.GetAxis("Horizontal"));

        engine.Backend.QueueInput(i =>
        {
            // The key is released first because the keyboard takes precedence over the gamepad;
            // while D is held the stick would not be read.
            i.SetKey(Key.D, false);
            i.SetGamepad(true);
            i.SetPadAxis(GamepadAxis.LeftX, -0.5f);
            i.SetPadButton(GamepadButton.FaceDown, true);
        });
        engine.Frame();
        Assert.Equal(-0.5f, engine.Host.GetAxis("Horizontal"));
        Assert.True(engine.Host.GetButtonDown("Jump"));
        engine.Frame();
        Assert.True(engine.Host.GetButton("Jump"));
        // GetButtonDown holds for the frame of the press only, while GetButton stays true as long
        // as the button is held.
        Assert.False(engine.Host.GetButtonDown("Jump"));

        // Neither the stick nor the button is released here, so losing the gamepad must itself
        // clear what they reported.
        engine.Backend.QueueInput(i => i.SetGamepad(false));
        engine.Frame();
        Assert.Equal(0f, engine.Host.GetAxis("Horizontal"));
        Assert.False(engine.Host.GetButton("Jump"));
    }

    [Fact]
    public void Audio_without_a_sound_device_stays_silent_but_counts_plays_and_a_muted_source_plays_nothing()
    {
        using var engine = new HeadlessEngine();
        AudioSource music = engine.Host.Scenes.CreateNode("Music").AddComponent<AudioSource>();
        music.ClipPath = "missing.ogg";
        music.Play();
        music.Mute = true;
        music.Play();

        Assert.False(engine.Host.Audio.IsReady);
        // The first Play counts although there is no device and the clip is missing; the second is
        // muted and does not.
        Assert.Equal(1, engine.Host.Audio.PlayCount);
    }
}
