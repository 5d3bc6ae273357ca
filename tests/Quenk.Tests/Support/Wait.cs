using System.Diagnostics;

namespace Quenk.Tests.Support;

/// <summary>Runs a per-frame step until a condition holds, failing the test after a real-time limit.</summary>
internal static class Wait
{
    public const int DEFAULT_LIMIT_MS = 5000;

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
