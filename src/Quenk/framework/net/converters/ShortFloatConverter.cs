namespace Quenk;

/// <summary>Packs a float of a known range into an int16 (65535 steps over the range).</summary>
public sealed class ShortFloatConverter
{
    private const float RANGE = 65535f;

    public ShortFloatConverter(float minValue, float maxValue)
    {
        MinValue = minValue;
        MaxValue = maxValue;
        Difference = maxValue - minValue;
    }

    public float MinValue { get; }

    public float MaxValue { get; }

    public float Difference { get; }

    /// <summary>Out-of-range values are logged and clamped to the ends; NaN is logged and sent as the middle of the range.</summary>
    public short ToShort(float value)
    {
        if (float.IsNaN(value))
        {
            // NaN passes every range check and its integer cast is undefined: send a defined value.
            Log.Error(Log.Format("value = {2} should be between {0} and {1}", MinValue, MaxValue, value));
            value = MinValue + (Difference / 2f);
        }

        if (value < MinValue)
        {
            Log.Error(Log.Format("value = {2} should be between {0} and {1}", MinValue, MaxValue, value));
            return short.MinValue;
        }

        if (value > MaxValue)
        {
            Log.Error(Log.Format("value = {2} should be between {0} and {1}", MinValue, MaxValue, value));
            return short.MaxValue;
        }

        int steps = (int)((value - MinValue) / Difference * RANGE);
        return (short)(steps - 32768);
    }

    public float ToFloat(short value) => MinValue + ((value + 32768) / RANGE * Difference);
}
