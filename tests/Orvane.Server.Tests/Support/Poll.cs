using System.Diagnostics;

namespace Orvane.Server.Tests.Support;

/// <summary>Pumps a client or polls a condition for a while and says whether it came true, without failing.</summary>
internal static class Poll
{
    public static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(15);

    public static bool Until(Func<bool> condition, TimeSpan? timeout = null, Action? frame = null)
    {
        var watch = Stopwatch.StartNew();
        TimeSpan limit = timeout ?? LIMIT;
        while (true)
        {
            frame?.Invoke();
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
}
