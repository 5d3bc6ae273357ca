/*
 * Runs the client's start-up on a headless engine and checks its queue, progress bar, popup,
 * hand-over to the main menu and stored haptics setting; two further tests cover number
 * abbreviation and the debug console taps. The scene tests begin a log capture, build a
 * StartupRig, load a scene and then step frames until a condition holds or a frame limit runs out.
 * OneTimeInit.Instance is read only after a Load, which also runs a frame. Much of the state is
 * static (preferences, haptics, console window), so tests set it before they rely on it.
 */
using IngamePopupMessage;
using Game.Client.Analytics;
using Orvane.Client.Tests.Support;
using Quenk.Client;
using Quenk.Engine;

namespace Orvane.Client.Tests;

public sealed class StartupTests
{
    [Fact]
    public void A_fresh_start_runs_the_queue_in_order_behind_the_bar_reaches_100_percent_and_opens_the_menu_a_second_later()
    {
        using LogCapture log = LogCapture.Begin();
        // Declared after the capture and so disposed before it, which keeps lines logged during
        // teardown inside the capture.
        using var rig = new StartupRig();
        rig.Load(StartupScene.INDEX);
        Assert.True(rig.Engine.Shows("0%"));
        var percents = new List<int>();
        long fullAt = 0;
        OneTimeInit init = OneTimeInit.Instance!;
        // Notes when the bar completes, so the wait before the menu can be measured below.
        init.OnProgressComplete.Add(() => fullAt = TimeInfo.LocalTimestamp);

        // The condition doubles as a sampler: it records the percentage shown while the start-up
        // scene is active. Text without a closing % is skipped, as int.Parse would throw on it.
        bool reached = rig.Engine.RunUntil(() =>
        {
            string text = init.ProgressText.Text;
            if (rig.Active!.BuildIndex == StartupScene.INDEX && text.EndsWith('%'))
            {
                percents.Add(int.Parse(text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture));
            }

            return rig.Active.BuildIndex == MainMenuScene.INDEX;
        }, 400);

        Assert.True(reached);
        Assert.True(init.IsInit);
        Assert.Equal(100, percents.Max());
        // Equal to its own sorted copy only if the bar did not step back; repeated values are
        // allowed.
        Assert.Equal(percents.OrderBy(p => p), percents);
        // One second in milliseconds, with 50 ms of slack because the menu can only open on a
        // frame.
        Assert.InRange(TimeInfo.LocalTimestamp - fullAt, 1000, 1050);
        // Nine units of the bar at 0.05 per frame: each action holds the bar for at least 20 frames.
        Assert.InRange(rig.Engine.Host.FrameCount, 180, 260);
        string[] order = { "CheckInternet", "No settings loaded this session; using default values.", "Push notifications set-up starts", "Initialisation complete!", "OnInitSucces" };
        // Finds the first line that equals each text exactly, or -1. The -1 check has to come
        // first: a missing first entry would give, say, -1, 4, 9, which still counts as sorted.
        int[] at = order.Select(text => log.Lines.ToList().FindIndex(l => l.Message == text)).ToArray();
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.OrderBy(i => i), at);
        Assert.Equal(5, AnalyticsManager.Instance!.Services.Count);
        Assert.False(DebugConsole.IsButtonVisible);
        Assert.Equal(0, log.Count(Log.Level.Error));
    }

    [Fact]
    public void Without_internet_the_popup_holds_the_bar_at_the_second_unit_and_Retry_with_internet_completes_the_start()
    {
        using LogCapture log = LogCapture.Begin();
        using var rig = new StartupRig(internet: false);
        rig.Load(StartupScene.INDEX);

        rig.Engine.Run(300);
        Assert.True(rig.Engine.Shows("Can't reach internet"));
        // One unit is complete and the second is held just short of its end, so the bar stands
        // between 1.9 and 2.0.
        Assert.InRange(OneTimeInit.Instance!.ProgressBar.Value, 1.9f, 2.0f);
        Assert.Equal(StartupScene.INDEX, rig.Active!.BuildIndex);

        // The rig's reachability delegate reads this property on each call, so Retry sees the new
        // value.
        rig.Internet = true;
        rig.Engine.Click("Retry");
        Assert.False(rig.Engine.Shows("Can't reach internet"));
        Assert.True(rig.Engine.RunUntil(() => rig.Active!.BuildIndex == MainMenuScene.INDEX, 400));
        Assert.Equal(2, rig.Engine.Host.Scenes.LoadCount - 1);
    }

    [Fact]
    public void Opening_a_later_scene_before_start_up_loads_the_start_up_scene()
    {
        using LogCapture log = LogCapture.Begin();
        using var rig = new StartupRig();

        rig.Load(MainMenuScene.INDEX);
        rig.Engine.Frame();

        Assert.Equal(StartupScene.INDEX, rig.Active!.BuildIndex);
        Assert.Null(rig.Engine.Host.Scenes.Find("MainMenuCanvas"));
    }

    [Fact]
    public void The_back_key_before_start_up_has_finished_runs_the_queue_again_on_a_new_controller()
    {
        using LogCapture log = LogCapture.Begin();
        using var rig = new StartupRig();
        rig.Load(StartupScene.INDEX);
        // Well short of the 180 frames a full start needs at least, so the queue is still running
        // when Escape is pressed.
        rig.Engine.Run(50);
        OneTimeInit first = OneTimeInit.Instance!;

        rig.Engine.Tap(Key.Escape);
        rig.Engine.Frame();

        Assert.NotSame(first, OneTimeInit.Instance);
        Assert.True(first.IsDestroyed);
        // Less than one unit shows that the new bar began again instead of carrying on from the
        // old one.
        Assert.True(OneTimeInit.Instance!.ProgressBar.Value < 1f);
        Assert.True(rig.Engine.RunUntil(() => rig.Active!.BuildIndex == MainMenuScene.INDEX, 400));
    }

    /// <summary>
    /// The value 2 is there to show that the test is for exactly 1, not for non-zero.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Haptics_are_on_exactly_when_the_stored_value_is_1(int stored, bool on)
    {
        using LogCapture log = LogCapture.Begin();
        using var rig = new StartupRig();
        // Must follow the rig's constructor, which opens the preferences in the temp folder, and
        // precede Load, so that start-up finds the value.
        Preferences.Storage.SetInt(PreferenceKeys.HAPTIC, stored);
        // Starts from the opposite state, so the test passes only if start-up really sets it.
        Haptics.Enabled = !on;
        rig.Load(StartupScene.INDEX);

        Assert.True(rig.Engine.RunUntil(() => OneTimeInit.Instance!.IsInit, 400));
        Assert.Equal(on, Haptics.Enabled);
    }

    /// <summary>
    /// Digits are cut, not rounded: 12345 gives 12.3K and 999999 gives 999.9K, not 1M. A zero
    /// decimal is dropped, as in 1K. The last case, 22 digits long, comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("999", "999")]
    [InlineData("1000", "1K")]
    [InlineData("1500", "1.5K")]
    [InlineData("12345", "12.3K")]
    [InlineData("999999", "999.9K")]
    [InlineData("1000000", "1M")]
    [InlineData("25000000", "25M")]
    [InlineData("1234567890123", "1.2T")]
    [InlineData("1000000000000000000", "1Q")]
    [InlineData("1234567890123456789012", "1234567890123456789012")]
    public void Large_numbers_are_cut_to_three_digits_one_decimal_and_a_letter(string number, string expected) =>
        Assert.Equal(expected, number.ToLetterAbbreviations());

    /// <summary>
    /// Checks both sides of the limit on one helper: ten taps leave the window closed and the
    /// eleventh opens it.
    /// </summary>
    [Fact]
    public void Every_eleventh_tap_on_the_hidden_button_opens_the_debug_console()
    {
        var helper = new SettingsHelper();
        // The window state is static, so it is closed here for a known start and again at the end
        // for later tests.
        DebugConsole.CloseLogWindow();
        for (int i = 0; i < 10; i++)
        {
            helper.ShowDebugConsole();
        }

        Assert.False(DebugConsole.IsLogWindowOpen);
        helper.ShowDebugConsole();
        Assert.True(DebugConsole.IsLogWindowOpen);
        DebugConsole.CloseLogWindow();
    }
}
