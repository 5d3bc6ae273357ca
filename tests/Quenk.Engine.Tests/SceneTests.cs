/*
 * Covers loading scenes, updating components, timed destruction and refusal of unknown scenes.
 * Scenes are registered with a builder callback, and LoadScene only requests a load that the next
 * Frame carries out. The tests therefore run a frame after each request before they look at the
 * new scene. Probe components record what the engine called on them.
 */
using Quenk.Engine;

namespace Quenk.Engine.Tests;

public sealed class SceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_by_index_or_name_happens_at_the_next_frame_and_destroys_the_old_scene_but_not_kept_nodes(bool byIndex)
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        Probe? kept = null;
        Probe? first = null;
        engine.Host.Scenes.Register(new SceneDefinition(0, "First", scene =>
        {
            first = scene.CreateNode("a").AddComponent<Probe>();
            first.Node.CreateChild("child").AddComponent<Probe>();
            // The kept node is made only when none exists yet, so running this builder again would
            // not add a second one.
            kept ??= MakeKept(scene);
        }));
        engine.Host.Scenes.Register(new SceneDefinition(1, "Second", scene => log.Add("built second")));
        engine.Host.Scenes.LoadScene(0);
        engine.Frame();

        if (byIndex)
        {
            engine.Host.Scenes.LoadScene(1);
        }
        else
        {
            engine.Host.Scenes.LoadScene("Second");
        }

        // Checked before the next frame: the old scene must still be active while the load is
        // pending.
        Assert.Equal(0, engine.Host.Scenes.ActiveScene!.BuildIndex);
        Assert.True(engine.Host.Scenes.IsLoadPending);
        engine.Frame();

        Assert.Equal("Second", engine.Host.Scenes.ActiveScene!.Name);
        Assert.Equal(new[] { "built second" }, log);
        // Each probe has its own list, so the child's records do not appear here; one create and
        // one destroy show that neither ran twice.
        Assert.Equal(new[] { "create a", "destroy a" }, first!.Calls);
        Assert.True(first.Node.IsDestroyed);
        Assert.False(kept!.IsDestroyed);
        // Survival alone is not enough: the count must rise by exactly one, so a kept node that
        // stopped updating or updated twice would fail.
        int updatesBefore = kept.Updates;
        engine.Frame();
        Assert.Equal(updatesBefore + 1, kept.Updates);
    }

    [Fact]
    public void Components_update_per_frame_and_per_fixed_step_only_while_enabled_and_active()
    {
        using var engine = new HeadlessEngine(frameMs: 40);
        engine.Host.Scenes.Register(new SceneDefinition(0, "S", _ => { }));
        engine.Host.Scenes.LoadScene(0);
        engine.Frame();
        Probe probe = engine.Host.Scenes.CreateNode("p").AddComponent<Probe>();

        engine.Run(5);
        Assert.Equal(5, probe.Updates);
        // Five frames of 40 ms are 200 ms, and ten fixed steps in that time mean 20 ms per step,
        // or two per frame.
        Assert.Equal(10, probe.FixedUpdates);

        probe.Node.ActiveSelf = false;
        engine.Run(3);
        // The node is made active again before the component is disabled, so the two switches are
        // tested one at a time.
        probe.Node.ActiveSelf = true;
        probe.Enabled = false;
        engine.Run(3);
        Assert.Equal(5, probe.Updates);
        Assert.Equal(10, probe.FixedUpdates);
    }

    [Fact]
    public void A_timed_destruction_removes_the_node_once_its_delay_has_passed()
    {
        using var engine = new HeadlessEngine(frameMs: 100);
        Probe probe = engine.Host.Scenes.CreateNode("doomed").AddComponent<Probe>();
        probe.Node.Destroy(0.5f);

        // Four frames of 100 ms stop at 400 ms, before the 500 ms delay, and two more reach 600
        // ms. The frame that falls exactly on the delay is left untested.
        engine.Run(4);
        Assert.False(probe.IsDestroyed);
        engine.Run(2);
        Assert.True(probe.IsDestroyed);
        Assert.Null(engine.Host.Scenes.Find("doomed"));
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_an_error_and_the_active_scene_stays()
    {
        using LogCapture log = LogCapture.Begin();
        using var engine = new HeadlessEngine();
        engine.Host.Scenes.Register(new SceneDefinition(0, "S", _ => { }));
        engine.Host.Scenes.LoadScene(0);
        engine.Frame();

        // Both lookups fail by logging an error and not by throwing. The frame that follows gives
        // a wrongly queued load the chance to replace the scene.
        engine.Host.Scenes.LoadScene(7);
        engine.Host.Scenes.LoadScene("Nowhere");
        engine.Frame();

        Assert.Equal(0, engine.Host.Scenes.ActiveScene!.BuildIndex);
        Assert.True(log.Contains("Scene with build index 7 is not registered", Log.Level.Error));
        Assert.True(log.Contains("Scene 'Nowhere' is not registered", Log.Level.Error));
    }

    private static Probe MakeKept(Scene scene)
    {
        // Created through the scene being built, so the node would go with that scene if it were
        // not marked as kept.
        Node node = scene.CreateNode("kept");
        node.KeepAcrossScenes();
        return node.AddComponent<Probe>();
    }
}
