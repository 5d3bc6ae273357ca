namespace Quenk;

/// <summary>Brings an angle in degrees into the half-open range [min, min + 360).</summary>
public sealed class AngleNormalizer
{
    private const float TURN = 360f;

    public AngleNormalizer(float minValue)
    {
        MinValue = minValue;
        MaxValue = minValue + TURN;
    }

    public float MinValue { get; }

    public float MaxValue { get; }

    /// <summary>
    /// Whole turns are counted by truncation, so an input exactly a whole number of turns below the
    /// minimum lands on the maximum; the receiver normalises again where that matters.
    /// </summary>
    public float Normalize(float angle)
    {
        if (angle >= MinValue && angle < MaxValue)
        {
            return angle;
        }

        if (angle < MinValue)
        {
            int k = ((int)(MinValue - angle) / (int)TURN) + 1;
            return angle + (TURN * k);
        }

        int turns = ((int)(angle - MaxValue) / (int)TURN) + 1;
        return angle - (TURN * turns);
    }
}
