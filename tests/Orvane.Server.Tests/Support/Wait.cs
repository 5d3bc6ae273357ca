/*
 * Polls a condition about every 2 ms until it holds or the limit passes; Until returns the
 * outcome, and For turns a false into a failed assertion.
 */
using System.Diagnostics;

namespace Orvane.Server.Tests.Support;

/// <summary>Waits in real time for what other threads or a per-frame step make true.</summary>
internal static class Wait
{
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(15);

    public static bool Until(Func<bool> condition, TimeSpan? timeout = null, Action? frame = null)
    {
        var watch = Stopwatch.StartNew();
        TimeSpan limit = timeout ?? TIMEOUT;
        while (true)
        {
            frame?.Invoke();
            // Checked after the frame step and before the limit, so even a zero timeout gives the
            // condition one try.
            if (condition())
            {
                return true;
            }

            if (watch.Elapsed > limit)
            {
                return false;
            }

            Thread.Sleep(2);
        }
    }

    public static void For(Func<bool> condition, string what, TimeSpan? timeout = null, Action? frame = null) =>
        Assert.True(Until(condition, timeout, frame), "timed out waiting for " + what);
}
