namespace Quenk;

/// <summary>Walks a shared table of normally distributed values in [-1, 1], each instance with its own cursor.</summary>
public sealed class NormalDeviationRandom
{
    private const int TABLE_SIZE = 2000;
    private const double SIGMA = 0.35;
    private static readonly float[] _values_minusOneToOne = BuildTable();
    private readonly int _amount = _values_minusOneToOne.Length;
    private int _index;

    public NormalDeviationRandom(int startIndex = 0)
    {
        _index = ((startIndex % _amount) + _amount) % _amount;
    }

    internal static IReadOnlyList<float> Table => _values_minusOneToOne;

    /// <summary>center + width × the next table value; the cursor wraps at the end of the table.</summary>
    public float Range(float center, float width)
    {
        float v = _values_minusOneToOne[_index];
        _index = (_index + 1) % _amount;
        return center + (width * v);
    }

    private static float[] BuildTable()
    {
        // A fixed seed keeps the table the same in every process and run.
        var random = new System.Random(20_000);
        var table = new float[TABLE_SIZE];
        for (int i = 0; i < TABLE_SIZE; i++)
        {
            double u1 = 1.0 - random.NextDouble();
            double u2 = random.NextDouble();
            double normal = Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
            table[i] = (float)Math.Clamp(normal * SIGMA, -1.0, 1.0);
        }

        return table;
    }
}
