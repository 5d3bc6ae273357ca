/*
 * Checks RetriedLoad, which hands its load delegate two callbacks, ok and failed, and learns the
 * outcome from the one that is called. A failure queues the next try on the clock's timers after
 * retryDelayMs; a success sets IsLoaded and runs the loaded callback.
 */
using Orvane.General;
using Quenk;

namespace Orvane.Tests.General;

public class RetriedLoadTests
{
    [Fact]
    public void A_failed_load_is_logged_and_tried_again_after_the_pause_until_it_succeeds_once()
    {
        var clock = new ManualClock();
        int tries = 0;
        int loaded = 0;
        using LogCapture log = LogCapture.Begin();
        // Two failures and then a success: the tries fall at 0, 100 and 200 ms.
        var load = new RetriedLoad("The calendar", (ok, failed) =>
        {
            tries++;
            (tries < 3 ? failed : ok)();
        }, () => loaded++, clock.Timers, retryDelayMs: 100);

        load.Start();
        // The first try happens inside Start, before the clock has moved.
        Assert.Equal((1, false), (tries, load.IsLoaded));
        Assert.True(log.Contains("The calendar not loaded (try 1); trying again in 100 ms.", Log.Level.Warning));
        clock.Advance(99);
        Assert.Equal(1, tries);
        clock.Advance(1);
        clock.Advance(100);
        Assert.Equal((3, true, 1), (tries, load.IsLoaded, loaded));
        Assert.True(log.Contains("The calendar loaded at try 3.", Log.Level.Warning));

        clock.Advance(1000);
        // Starting a load that has already succeeded neither tries again nor repeats the loaded
        // callback.
        load.Start();
        Assert.Equal((3, 1, 0), (tries, loaded, clock.Timers.Count));
    }

    [Fact]
    public void A_stopped_load_tries_no_more()
    {
        var clock = new ManualClock();
        int tries = 0;
        using LogCapture log = LogCapture.Begin();
        var load = new RetriedLoad("The queue", (_, failed) =>
        {
            tries++;
            failed();
        }, null, clock.Timers, retryDelayMs: 10);

        load.Start();
        // The failed first try has already queued another for 10 ms later, which Stop has to take
        // off the timers.
        load.Stop();
        clock.Advance(1000);

        Assert.Equal((1, false, 0), (tries, load.IsLoaded, clock.Timers.Count));
    }
}
