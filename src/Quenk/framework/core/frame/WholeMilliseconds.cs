namespace Quenk.Client.Timing;

/// <summary>Seconds as whole milliseconds, cut toward zero and held inside the range of a long.</summary>
internal static class WholeMilliseconds
{
    private const float MAX_EXACT_MS = 9.2e18f;

    public static long FromSeconds(float seconds)
    {
        float ms = seconds * 1000f;
        if (float.IsNaN(ms))
        {
            return 0;
        }

        // An "unlimited" wait is given as the largest float; it must stay a wait that never ends.
        if (ms >= MAX_EXACT_MS)
        {
            return long.MaxValue;
        }

        return ms <= -MAX_EXACT_MS ? long.MinValue : (long)ms;
    }
}
