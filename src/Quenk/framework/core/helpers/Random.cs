namespace Quenk;

/// <summary>
/// The pseudo-random source of every choice of the simulation. Safe to use from many threads at once;
/// a seeded instance makes a run repeatable.
/// </summary>
public sealed class Random
{
    private static volatile Random _instance = new();
    private readonly object _sync = new();
    private readonly System.Random _random;

    public Random()
    {
        _random = new System.Random();
    }

    public Random(int seed)
    {
        _random = new System.Random(seed);
    }

    /// <summary>The shared instance; the headless runner may install a seeded one.</summary>
    public static Random Instance
    {
        get => _instance;
        set => _instance = value ?? new Random();
    }

    /// <summary>An integer in [min, max); <paramref name="min"/> when max &lt;= min.</summary>
    public static int Range(int min, int max) => Instance.NextRange(min, max);

    /// <summary>A float in [min, max); <paramref name="min"/> when max &lt;= min.</summary>
    public static float Range(float min, float max) => Instance.NextRange(min, max);

    public int NextRange(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        int next;
        lock (_sync)
        {
            next = _random.Next();
        }

        return (int)(min + ((long)next % ((long)max - min)));
    }

    public float NextRange(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }

        double u;
        lock (_sync)
        {
            u = _random.NextDouble();
        }

        float value = min + ((max - min) * (float)u);
        return value < max ? value : min;
    }

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble()
    {
        lock (_sync)
        {
            return _random.NextDouble();
        }
    }
}
