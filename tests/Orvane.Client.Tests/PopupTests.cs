/*
 * Checks the popup dialogs and the wait overlay on a headless engine, mainly the order of
 * callback, closing and scene load. NewEngine registers two scenes, and the first creates the
 * overlay component, which the tests then reach through its static Instance. Popups are opened
 * through the facade, clicked by button text and seen as gone after another frame. The overlay
 * closes by itself on engine time, so RunSeconds moves its timer without real waiting.
 */
using IngamePopupMessage;
using Orvane.Client.NativePopupDialog;
using PleaseStandByWindow;
using Quenk.Engine;

namespace Orvane.Client.Tests;

public sealed class PopupTests
{
    [Fact]
    public void A_button_runs_its_callback_before_the_popup_goes_and_a_null_callback_only_closes_it()
    {
        using var engine = NewEngine();
        var calls = new List<string>();
        // The callback notes whether the popup still exists at the moment it runs, which is how
        // the order of callback first and closing second is proved. A callback may therefore still
        // use its popup.
        PopupMessage leave = PopupDialogFacade.Instance.ShowLeaveConfirm(() => calls.Add("yes while " + (PopupExists(engine) ? "shown" : "gone")), null);
        engine.Frame();
        Assert.True(engine.Shows("Do you want to leave the game?"));
        Assert.Equal(new[] { "Yes", "No" }, leave.Buttons.Select(b => b.Button.Text));
        Assert.Equal(new[] { PopupButtonStyle.Red, PopupButtonStyle.Green }, leave.Buttons.Select(b => b.Style));

        engine.Click("Yes");
        engine.Frame();
        Assert.Equal(new[] { "yes while shown" }, calls);
        Assert.False(PopupExists(engine));

        PopupDialogFacade.Instance.ShowRoomNotFound(null);
        engine.Frame();
        engine.Click("Ok");
        engine.Frame();
        Assert.False(PopupExists(engine));
    }

    [Fact]
    public void A_popup_keeps_input_from_the_scene_survives_a_scene_load_and_stacks_over_an_earlier_one()
    {
        using var engine = NewEngine();
        Button play = engine.Host.Scenes.CreateNode("Play").AddComponent<Button>();
        // The button fills the whole screen, so a click on it can fail only because something lies
        // over it, not because it misses.
        play.Place(0, 0, 1280, 720);
        PopupDialogFacade.Instance.ShowInfo("first", null);
        PopupDialogFacade.Instance.ShowOtherPlayerLeave(null);
        engine.Frame();

        Assert.Throws<InvalidOperationException>(() => engine.Click("Play"));
        engine.Host.Scenes.LoadScene(1);
        engine.Run(2);
        Assert.True(engine.Shows("Other player leave the game!"));
        Assert.True(engine.Shows("You win!"));
        // The title and the message must be separate texts on the screen, not one joined string.
        Assert.DoesNotContain(engine.ScreenTexts, t => t.Contains("Other player leave the game!") && t.Contains("You win!"));

        // Both popups have survived the scene load by now. The click must reach the later one,
        // which lies on top, and leave the earlier one open.
        engine.Click("Ok");
        engine.Frame();
        Assert.True(engine.Shows("first"));
        Assert.False(engine.Shows("You win!"));
    }

    [Fact]
    public void A_callback_that_loads_another_scene_still_destroys_its_popup()
    {
        using var engine = NewEngine();
        // The scene changes while the click is still being handled. Since popups outlive a scene
        // load, the load will not remove this one, and the closing step after the callback still
        // has to run.
        PopupDialogFacade.Instance.ShowNoInternet(() => engine.Host.Scenes.LoadScene(1));
        engine.Frame();

        engine.Click("Retry");
        engine.Frame();

        Assert.Equal(1, engine.Host.Scenes.ActiveScene!.BuildIndex);
        Assert.False(PopupExists(engine));
    }

    [Fact]
    public void Two_shows_in_a_row_leave_one_wait_screen_warn_once_and_keep_the_first_callback()
    {
        using LogCapture log = LogCapture.Begin();
        using var engine = NewEngine();
        PleaseStandBy overlay = PleaseStandBy.Instance!;
        var calls = new List<string>();

        overlay.Show(() => calls.Add("first"));
        // The second call is refused with a warning: it neither replaces the callback nor opens
        // another screen, so a caller cannot count on its callback when the overlay is already up.
        overlay.Show(() => calls.Add("second"));
        engine.Frame();
        Assert.Single(engine.ScreenTexts, t => t.StartsWith(WaitScreen.TEXT, StringComparison.Ordinal));
        Assert.Equal(1, log.Lines.Count(l => l.Message == "Already show!"));

        // Just past the automatic close, which the first callback marks. The later run of 20
        // seconds shows that the timer fires once and is not armed again.
        engine.RunSeconds(15.1);
        Assert.Equal(new[] { "first" }, calls);
        Assert.False(overlay.IsShown);
        overlay.Hide();
        Assert.True(log.Contains("Nothing to hide!", Log.Level.Warning));
        engine.RunSeconds(20);
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void A_hide_before_the_time_out_cancels_the_callback_and_a_show_without_one_never_closes_by_itself()
    {
        using LogCapture log = LogCapture.Begin();
        using var engine = NewEngine();
        PleaseStandBy overlay = PleaseStandBy.Instance!;
        int calls = 0;
        overlay.Show(() => calls++);
        engine.RunSeconds(10);
        overlay.Hide();
        // Together with the 10 seconds before the hide this goes well past the time-out, so a
        // timer that was still armed would have raised the count.
        engine.RunSeconds(10);
        Assert.Equal(0, calls);

        overlay.Show(null);
        engine.RunSeconds(60);
        Assert.True(overlay.IsShown);
        Assert.True(engine.Shows(WaitScreen.TEXT));
        // The log capture starts before the engine is built, so this also covers warnings from
        // setting up the scenes.
        Assert.Equal(0, log.Count(Log.Level.Warning));
    }

    [Fact]
    public void A_callback_that_hides_the_overlay_itself_makes_the_automatic_hide_warn()
    {
        using LogCapture log = LogCapture.Begin();
        using var engine = NewEngine();
        PleaseStandBy overlay = PleaseStandBy.Instance!;
        // The automatic close runs the callback first and hides afterwards. A callback that hides
        // the overlay itself leaves nothing for that second step, hence exactly one warning and no
        // exception.
        overlay.Show(() => overlay.Hide());

        engine.RunSeconds(15.1);

        Assert.False(overlay.IsShown);
        Assert.Equal(1, log.Lines.Count(l => l.Message == "Nothing to hide!"));
    }

    [Fact]
    public void A_scene_load_removes_the_wait_screen_and_an_armed_close_then_warns_and_drops_its_callback()
    {
        using LogCapture log = LogCapture.Begin();
        using var engine = NewEngine();
        PleaseStandBy overlay = PleaseStandBy.Instance!;
        int calls = 0;
        overlay.Show(() => calls++);
        engine.Frame();

        // The load takes the wait screen away but does not disarm the timer. When it runs out it
        // finds nothing shown, warns with a text of its own and drops the callback, so work that
        // must happen cannot rely on it across a scene load.
        engine.Host.Scenes.LoadScene(1);
        engine.Frame();
        Assert.False(overlay.IsShown);
        engine.RunSeconds(16);

        Assert.Equal(0, calls);
        Assert.True(log.Contains("Nothing to AutoHide!", Log.Level.Warning));
        // The overlay component itself outlives the load, as the second scene creates none, and it
        // can be shown again.
        overlay.Show(null);
        Assert.True(overlay.IsShown);
    }

    private static HeadlessEngine NewEngine()
    {
        var engine = new HeadlessEngine();
        engine.Host.Scenes.Register(new SceneDefinition(0, "First", scene =>
        {
            // Instance is static and can still point to the overlay of an engine from an earlier
            // test, so a destroyed one counts as missing and is replaced.
            if (PleaseStandBy.Instance == null || PleaseStandBy.Instance.IsDestroyed)
            {
                scene.CreateNode("PleaseStandBy").AddComponent<PleaseStandBy>();
            }
        }));
        engine.Host.Scenes.Register(new SceneDefinition(1, "Second", _ => { }));
        engine.Host.Scenes.LoadScene(0);
        engine.Frame();
        return engine;
    }

    /// <summary>
    /// Goes by the node's name among the scene roots, so renaming the popup's node or giving it a
    /// parent would make this report false while a popup is open.
    /// </summary>
    private static bool PopupExists(HeadlessEngine engine) => engine.Host.Scenes.Roots.Any(n => n.Name == "PopupMessage" && !n.IsDestroyed);
}
