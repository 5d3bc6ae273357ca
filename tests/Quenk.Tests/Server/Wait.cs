/*
 * Polls a condition on the calling thread until it holds or a time limit passes, so that a test
 * can wait for work done on other threads.
 */
namespace Quenk.Tests.Server;

internal static class Wait
{
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(10);

    /// <summary>Polls until the condition holds; false after the timeout.</summary>
    public static bool Until(Func<bool> condition, TimeSpan? timeout = null)
    {
        DateTime end = DateTime.UtcNow + (timeout ?? TIMEOUT);
        // The condition is tested before the clock, so one that already holds succeeds even with a
        // zero timeout.
        while (!condition())
        {
            if (DateTime.UtcNow > end)
            {
                return false;
            }

            Thread.Sleep(2);
        }

        return true;
    }

    public static void For(Func<bool> condition, string what, TimeSpan? timeout = null) =>
        Assert.True(Until(condition, timeout), "timed out waiting for " + what);
}
