/*
 * Checks how a view follows a stream of timestamped position snapshots: how far it extrapolates
 * the newest one, how strongly a frame pulls the view toward that point, and what happens when
 * snapshots are missing, late or duplicated. Moving feeds two snapshots into a component on a
 * headless engine, and the prediction, stepping and duplicate tests start from that state. They
 * pass their own times in milliseconds, so the results do not depend on a running clock.
 */
using System.Numerics;
using Orvane.Client.Gameplay;
using Quenk.Engine;

namespace Orvane.Client.Tests.Match;

public sealed class SynchronizerTests
{
    /// <summary>Two snapshots 33 ms apart that move 1 unit right: a speed of 30.3 units per second, newest at 1000 ms.</summary>
    private static Synchronizer Moving(HeadlessEngine engine, bool hold = true)
    {
        Synchronizer sync = engine.Host.Scenes.CreateNode("View").AddComponent<Synchronizer>();
        sync.PreventTeleportWhileLosePocket = hold;
        sync.OnReceiveData(new Vector2(0, 0), 967, true, true);
        sync.OnReceiveData(new Vector2(1, 0), 1000, true, true);
        return sync;
    }

    /// <summary>
    /// The extrapolated age is kept within 1 to 250 ms: 20 gives 1 + 30.303 * 0.020 = 1.6061, and
    /// 300 without the hold gives 1 + 30.303 * 0.25 = 8.5758. With the hold, 300 ms in either
    /// direction returns the snapshot's own x, 1.0. The blend fits 0.35 * (350 - age) / 349, so
    /// 0.330946 at 20, and it is 0 at 400.
    /// </summary>
    [Theory]
    [InlineData(1, true, 0.35, 1.0303)]
    [InlineData(20, true, 0.330946, 1.6061)]
    [InlineData(250, true, 0.100287, 8.5758)]
    [InlineData(300, true, 0.050143, 1.0)]
    [InlineData(300, false, 0.050143, 8.5758)]
    [InlineData(349, true, 0.001, 1.0)]
    [InlineData(400, true, 0.0, 1.0)]
    [InlineData(-250, true, 0.35, 1.0303)]
    [InlineData(-300, true, 0.35, 1.0)]
    public void The_prediction_extrapolates_young_snapshots_holds_old_ones_and_its_blend_fades_with_age(int ageMs, bool hold, double lerp, double x)
    {
        using var engine = new HeadlessEngine();
        Synchronizer sync = Moving(engine, hold);
        Assert.Equal(30.303f, sync.CurrentVelocity.X, 2);

        Vector2 p = sync.PredictPosition(sync.States.Current, 1000 + ageMs);

        Assert.Equal(lerp, sync.CurrentLerp, 4);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(0f, p.Y);
    }

    [Fact]
    public void Each_frame_the_view_moves_by_the_blend_toward_the_prediction_and_a_stalled_stream_leaves_it_still()
    {
        using var engine = new HeadlessEngine();
        Synchronizer sync = Moving(engine);

        // The view starts at x 0, so one step covers the blend times the predicted x: 0.330946 *
        // 1.6061 = 0.5315.
        sync.Step(1020);
        Assert.Equal(0.330946f * 1.6061f, sync.Node.LocalPosition.X, 3);

        // 400 ms after the newest snapshot nothing moves any more, however many frames pass.
        Vector2 before = sync.Node.LocalPosition;
        for (int i = 0; i < 10; i++)
        {
            sync.Step(1400 + (i * 16));
        }

        Assert.Equal(before, sync.Node.LocalPosition);
    }

    [Fact]
    public void A_view_that_never_got_a_snapshot_stays_where_it_was_made()
    {
        using var engine = new HeadlessEngine();
        Node node = engine.Host.Scenes.CreateNode("View");
        node.LocalPosition = new Vector2(3, 4);
        Synchronizer sync = node.AddComponent<Synchronizer>();
        engine.Run(5);
        Assert.Equal(new Vector2(3, 4), node.LocalPosition);
        Assert.Equal(0f, sync.CurrentLerp);
    }

    [Fact]
    public void A_snapshot_with_the_timestamp_of_the_current_one_is_dropped_with_a_warning_but_its_grounded_flag_is_taken()
    {
        using var engine = new HeadlessEngine();
        Synchronizer sync = Moving(engine);
        using LogCapture log = LogCapture.Begin();

        // Both snapshots from Moving were grounded, so the false flag can come from this one
        // alone, while the far position shows that the rest of it was not taken.
        Synchronizer.ObjectState kept = sync.OnReceiveData(new Vector2(9, 9), 1000, true, false);

        Assert.Equal(new Vector2(1, 0), kept.Position);
        Assert.Same(sync.States.Current, kept);
        Assert.False(sync.IsGrounded);
        Assert.Contains(log.Lines, l => l.Message == "#Synchronizer# Found deltaMs equals zero in OnReceiveData!");
    }

    [Fact]
    public void A_character_view_flips_once_when_it_turns_and_the_ring_reuses_its_five_states()
    {
        using var engine = new HeadlessEngine();
        Synchronizer sync = engine.Host.Scenes.CreateNode("View").AddComponent<Synchronizer>();
        sync.IsNeedFlipOnDirection = true;
        var flips = new List<bool>();
        sync.OnCharacterFlipped += flips.Add;
        var seen = new HashSet<Synchronizer.ObjectState>();

        // The positions move right while the third argument says false, so the flip follows that
        // flag and not the movement. Twelve snapshots return five distinct objects, so a caller
        // that keeps a returned state will see it overwritten by later ones.
        for (int i = 1; i <= 12; i++)
        {
            seen.Add(sync.OnReceiveData(new Vector2(i, 0), i * 33, false, true));
        }

        Assert.Equal(new[] { false }, flips);
        Assert.Equal(-1f, ViewTransform.Of(sync.Node).LocalScale.X);
        Assert.Equal(5, seen.Count);
    }
}
