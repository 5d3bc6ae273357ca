namespace Quenk;

/// <summary>Packs a float of a known range into one byte (255 steps over the range).</summary>
public sealed class ByteFloatConverter
{
    private const float RANGE = 255f;

    public ByteFloatConverter(float minValue, float maxValue, string debugData = "")
    {
        MinValue = minValue;
        MaxValue = maxValue;
        Difference = maxValue - minValue;
        DebugData = debugData ?? string.Empty;
    }

    public float MinValue { get; }

    public float MaxValue { get; }

    public float Difference { get; }

    public string DebugData { get; }

    /// <summary>Out-of-range values are logged and clamped to the ends; NaN is logged and sent as the middle of the range.</summary>
    public byte ToByte(float value)
    {
        if (float.IsNaN(value))
        {
            // NaN passes every range check and its integer cast is undefined: send a defined value.
            Log.Error(Log.Format("value = {2} should be between {0} and {1}; {3}", MinValue, MaxValue, value, DebugData));
            value = MinValue + (Difference / 2f);
        }

        if (value < MinValue)
        {
            Log.Error(Log.Format("value = {2} should be between {0} and {1}; {3}", MinValue, MaxValue, value, DebugData));
            return 0;
        }

        if (value > MaxValue)
        {
            Log.Error(Log.Format("value = {2} should be between {0} and {1}; {3}", MinValue, MaxValue, value, DebugData));
            return 255;
        }

        return (byte)(int)((value - MinValue) / Difference * RANGE);
    }

    public float ToFloat(byte value) => MinValue + (value / RANGE * Difference);
}
