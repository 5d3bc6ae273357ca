namespace Orvane.Tests.World;

/// <summary>Comparing two matches' digests tick by tick.</summary>
internal static class DigestRuns
{
    /// <summary>The first tick at which <paramref name="a"/> and <paramref name="b"/> differ; -1 when they are the same.</summary>
    public static int FirstDifference(ulong[] a, ulong[] b)
    {
        int common = a.AsSpan().CommonPrefixLength(b);
        return common == a.Length && a.Length == b.Length ? -1 : common;
    }
}
