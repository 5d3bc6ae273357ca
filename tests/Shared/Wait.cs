using System.Diagnostics;

namespace Quenk.Testing;

/// <summary>Waits in real time for what other threads, or a step the test runs, make true.</summary>
internal static class Wait
{
    /// <summary>How long a wait lasts before it fails the test.</summary>
    public const int DEFAULT_LIMIT_MS = 10_000;

    /// <summary>The same limit, for platform calls that take a span.</summary>
    public static readonly TimeSpan LIMIT = TimeSpan.FromMilliseconds(DEFAULT_LIMIT_MS);

    /// <summary>
    /// Runs <paramref name="step"/> (when given) and checks <paramref name="condition"/> until it holds; fails the
    /// test with "timed out after N ms waiting for <paramref name="what"/>" when it still does not after the limit.
    /// </summary>
    public static void Until(Func<bool> condition, string what, Action? step = null, int limitMs = DEFAULT_LIMIT_MS)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            step?.Invoke();
            if (condition())
            {
                return;
            }

            if (watch.ElapsedMilliseconds > limitMs)
            {
                throw new Xunit.Sdk.XunitException("timed out after " + limitMs + " ms waiting for " + what);
            }

            Thread.Sleep(1);
        }
    }
}
