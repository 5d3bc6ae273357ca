using System.Diagnostics;

namespace Quenk.Tests.Support;

/// <summary>Waits in real time for a condition that other threads or a per-frame step make true.</summary>
internal static class Wait
{
    public const int DEFAULT_LIMIT_MS = 5000;

    public static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(10);

    /// <summary>Polls until the condition holds; false after the timeout.</summary>
    public static bool Until(Func<bool> condition, TimeSpan? timeout = null)
    {
        var watch = Stopwatch.StartNew();
        TimeSpan limit = timeout ?? TIMEOUT;
        while (!condition())
        {
            if (watch.Elapsed > limit)
            {
                return false;
            }

            Thread.Sleep(2);
        }

        return true;
    }

    /// <summary>Polls until the condition holds; fails the test after the timeout.</summary>
    public static void For(Func<bool> condition, string what, TimeSpan? timeout = null) =>
        Assert.True(Until(condition, timeout), "timed out waiting for " + what);

    /// <summary>Runs a per-frame step until the condition holds; fails the test after a real-time limit.</summary>

    public static void Until(Func<bool> condition, Action frame, string what, int limitMs = DEFAULT_LIMIT_MS)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            frame();
            if (condition())
            {
                return;
            }

            if (watch.ElapsedMilliseconds > limitMs)
            {
                throw new TimeoutException("gave up waiting for " + what + " after " + limitMs + " ms");
            }

            Thread.Sleep(1);
        }
    }
}
