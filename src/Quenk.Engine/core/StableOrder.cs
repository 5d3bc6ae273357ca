namespace Quenk.Engine;

/// <summary>Stable in-place ordering of small lists that are nearly sorted between changes (draw orders).</summary>
internal static class StableOrder
{
    /// <summary>Insertion sort by <paramref name="key"/>: equal keys keep their order; no allocation.</summary>
    public static void Sort<T>(List<T> items, Func<T, int> key)
    {
        for (int i = 1; i < items.Count; i++)
        {
            T current = items[i];
            int currentKey = key(current);
            int j = i - 1;
            while (j >= 0 && key(items[j]) > currentKey)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = current;
        }
    }
}
