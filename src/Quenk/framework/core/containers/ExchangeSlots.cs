namespace Quenk;

/// <summary>
/// A few kept objects shared by threads: each is taken out of its slot by one atomic exchange and put back only after
/// its last use, so two users never hold one object at once.
/// </summary>
public static class ExchangeSlots
{
    /// <summary>An object taken out of its slot, or null with every slot empty.</summary>
    public static T? Take<T>(T?[] slots)
        where T : class
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (Volatile.Read(ref slots[i]) != null && Interlocked.Exchange(ref slots[i], null) is { } taken)
            {
                return taken;
            }
        }

        return null;
    }

    /// <summary>Puts the object in a free slot; with every slot taken it is left to the collector.</summary>
    public static void Keep<T>(T?[] slots, T kept)
        where T : class
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (Interlocked.CompareExchange(ref slots[i], kept, null) == null)
            {
                return;
            }
        }
    }

    /// <summary>How many slots hold an object now.</summary>
    public static int Count<T>(T?[] slots)
        where T : class
    {
        int count = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            if (Volatile.Read(ref slots[i]) != null)
            {
                count++;
            }
        }

        return count;
    }
}
