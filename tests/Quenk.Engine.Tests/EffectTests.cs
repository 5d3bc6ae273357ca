/*
 * Exercises ParticleSystem and TrailRenderer through their counts, positions and draw calls. Most
 * tests set a fixed frame length on HeadlessEngine, so elapsed time is frames times that length
 * and the expected counts follow by arithmetic. Settings are assigned before Play, since a burst
 * is already alive when Play returns. The drawing test runs no frames at all: it calls Draw
 * directly on a small backend that counts calls.
 */
using System.Numerics;
using Quenk.Engine;

namespace Quenk.Engine.Tests;

/// <summary>Pooled particle emitters and trails, run frame by frame on the manual clock.</summary>
public sealed class EffectTests
{
    /// <summary>
    /// The last number is the expected peak. Rate times duration adds to the burst and the pool
    /// caps the sum: 100 per second for 0.5 s gives 50 in a pool of 64, while 4 + 50 = 54 is held
    /// to 20 by a pool of 20.
    /// </summary>
    [Theory]
    [InlineData(10, 0f, 0f, 32, 10)]
    [InlineData(50, 0f, 0f, 32, 32)]
    [InlineData(0, 100f, 0.5f, 64, 50)]
    [InlineData(4, 100f, 0.5f, 20, 20)]
    public void A_burst_and_a_steady_rate_emit_what_they_ask_up_to_the_pool(int burst, float rate, float duration, int max, int alivePeak)
    {
        using var engine = new HeadlessEngine(frameMs: 10);
        ParticleSystem p = engine.Host.Scenes.CreateNode("Fx").AddComponent<ParticleSystem>();
        p.MaxParticles = max;
        p.Burst = burst;
        p.RatePerSecond = rate;
        p.Duration = duration;
        // Two seconds outlasts the 100 frames of 10 ms below, so no particle dies while the peak
        // is being measured and the peak equals the number emitted.
        p.LifetimeMin = p.LifetimeMax = 2f;
        p.Play();
        int peak = p.AliveCount;
        for (int i = 0; i < 100; i++)
        {
            engine.Frame();
            peak = Math.Max(peak, p.AliveCount);
        }

        Assert.Equal(alivePeak, peak);
        Assert.False(p.IsEmitting);
        // The last particle is born by 0.5 s and dies by 2.5 s; the loop's 1 s plus these 2.05 s
        // goes past that.
        engine.RunSeconds(2.05);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void Particles_live_their_lifetime_fall_with_gravity_and_stay_where_they_were_born_unless_local()
    {
        using var engine = new HeadlessEngine(frameMs: 20);
        Node emitter = engine.Host.Scenes.CreateNode("Emitter");
        emitter.LocalPosition = new Vector2(5, 5);
        ParticleSystem world = emitter.AddComponent<ParticleSystem>();
        world.Burst = 1;
        world.LifetimeMin = world.LifetimeMax = 0.5f;
        // With no starting speed, gravity is the one thing that moves this particle, so its X must
        // stay exactly where it was born.
        world.SpeedMin = world.SpeedMax = 0f;
        world.Gravity = new Vector2(0, -10);
        ParticleSystem local = emitter.CreateChild("Local").AddComponent<ParticleSystem>();
        local.Burst = 1;
        local.LocalSpace = true;
        local.SpeedMin = local.SpeedMax = 0f;
        local.LifetimeMin = local.LifetimeMax = 0.5f;
        world.Play();
        local.Play();

        // The emitter moves after both bursts were born at Play. The world particle must keep its
        // birth X of 5, while the local one is stored relative to the node and still reads zero.
        emitter.LocalPosition = new Vector2(20, 5);
        engine.Run(10);
        Assert.Equal(1, world.AliveCount);
        Assert.Equal(5f, world.GetParticle(0).Position.X, 3);
        // Ten frames of 20 ms are 0.2 s, and half of 10 times 0.2 squared is a fall of about 0.2,
        // from 5 to about 4.8. The limit of 4.9 leaves room for the way the steps are summed.
        Assert.True(world.GetParticle(0).Position.Y < 4.9f, "it fell");
        Assert.Equal(Vector2.Zero, local.GetParticle(0).Position);

        // 26 frames in all make 520 ms, just past the 500 ms lifetime.
        engine.Run(16);
        Assert.Equal(0, world.AliveCount);
        Assert.Equal(0, local.AliveCount);
    }

    [Fact]
    public void A_looping_system_emits_until_stopped_and_mirroring_turns_its_direction_and_offset()
    {
        using var engine = new HeadlessEngine(frameMs: 10);
        ParticleSystem p = engine.Host.Scenes.CreateNode("Fx").AddComponent<ParticleSystem>();
        p.Burst = 0;
        p.Looping = true;
        p.RatePerSecond = 50f;
        p.Direction = 0f;
        // Zero spread takes the randomness out of the direction, so the sign of the velocity can
        // be asserted.
        p.Spread = 0f;
        p.Offset = new Vector2(1, 0);
        p.MirrorX = true;
        p.Play();
        engine.RunSeconds(3);
        Assert.True(p.IsEmitting);
        // 50 per second over 3 s is 150; the range allows for rounding when fractions of a
        // particle build up from frame to frame.
        Assert.InRange(p.Emitted, 145, 151);
        // Direction 0 and an offset of +1 both lie along X, so mirroring has to make the velocity
        // and the position negative.
        Assert.True(p.GetParticle(0).Velocity.X < 0f && p.GetParticle(0).Position.X < 0f);

        p.Stop();
        engine.RunSeconds(1);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void A_trail_samples_the_moving_node_forgets_old_samples_and_fades_out_when_it_stops_emitting()
    {
        using var engine = new HeadlessEngine(frameMs: 10);
        Node runner = engine.Host.Scenes.CreateNode("Runner");
        TrailRenderer trail = runner.AddComponent<TrailRenderer>();
        trail.MaxPoints = 8;
        trail.Time = 0.2f;
        trail.MinVertexDistance = 0.5f;
        // These steps move the node 0.4 units in total, less than MinVertexDistance, so the first
        // sample remains the only one.
        for (int i = 0; i < 5; i++)
        {
            runner.LocalPosition = new Vector2(i * 0.1f, 0);
            engine.Frame();
        }

        Assert.Equal(1, trail.PointCount);

        // One unit per frame passes the minimum distance each time. The 0.2 s of memory would hold
        // about 20 samples at 10 ms a frame, so here it is MaxPoints that limits the trail to 8.
        for (int i = 0; i < 30; i++)
        {
            runner.LocalPosition += new Vector2(1, 0);
            engine.Frame();
        }

        Assert.Equal(8, trail.PointCount);
        trail.Emitting = false;
        // 0.25 s is longer than the trail's 0.2 s memory, so once no new samples come in the old
        // ones age out and the count falls to zero.
        engine.RunSeconds(0.25);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Particles_and_trails_draw_through_the_projection_only_while_alive()
    {
        using var engine = new HeadlessEngine();
        var projection = new WorldProjection(Vector2.Zero, new Vector2(640, 360), 40);
        // World Y points up and screen Y points down: (1, 2) at 40 pixels per unit gives 640 + 40
        // = 680 and 360 - 80 = 280.
        Assert.Equal(new Vector2(680, 280), projection.ToScreen(new Vector2(1, 2)));
        ParticleSystem p = engine.Host.Scenes.CreateNode("Fx").AddComponent<ParticleSystem>();
        p.Burst = 5;
        var counter = new CountingBackend();
        p.Play();
        p.Draw(counter, projection, Vector2.Zero);
        Assert.Equal(5, counter.Calls);
        p.Clear();
        p.Draw(counter, projection, Vector2.Zero);
        // The count is cumulative, so staying at 5 proves that the second Draw issued no calls.
        Assert.Equal(5, counter.Calls);
    }

    /// <summary>
    /// Adds one to Calls for each drawing method it defines; frame, clip and camera calls leave the
    /// count alone. Interface members it does not define, such as DrawEllipse, run the interface's
    /// default bodies, so an effect that starts using one of those may need it counted here.
    /// </summary>
    private sealed class CountingBackend : IRenderBackend
    {
        public int Calls { get; private set; }

        public int ScreenWidth => 1280;

        public int ScreenHeight => 720;

        public bool CloseRequested => false;

        public float FrameSeconds => 0.016f;

        public void PollInput(InputState input)
        {
        }

        public void BeginFrame(Color32 clear)
        {
        }

        public void EndFrame()
        {
        }

        public void DrawRect(RectF rect, Color32 color) => Calls++;

        public void DrawRectLines(RectF rect, float thickness, Color32 color) => Calls++;

        public void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color32 tint) => Calls++;

        public void DrawText(string text, Vector2 position, float size, Color32 color) => Calls++;

        public Vector2 MeasureText(string text, float size) => Vector2.Zero;

        public void DrawCircle(Vector2 centre, float radius, Color32 color) => Calls++;

        public void PushClip(RectF rect)
        {
        }

        public void PopClip()
        {
        }

        public void BeginWorld(Camera2DState camera)
        {
        }

        public void EndWorld()
        {
        }

        public TextureHandle LoadTexture(string path) => default;

        public bool CaptureScreen(string path) => false;

        public void Dispose()
        {
        }
    }
}
