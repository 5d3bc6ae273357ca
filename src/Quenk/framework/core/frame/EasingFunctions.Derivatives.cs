namespace Quenk.Client.Timing;

public static partial class EasingFunctions
{
    private const float LN2 = 0.6931472f;

    /// <summary>The derivative, with respect to value, of the curve of <paramref name="ease"/>.</summary>
    public static Function GetEasingFunctionDerivative(Ease ease) => ease switch
    {
        Ease.EaseInQuad => EaseInQuadD,
        Ease.EaseOutQuad => EaseOutQuadD,
        Ease.EaseInOutQuad => EaseInOutQuadD,
        Ease.EaseInCubic => EaseInCubicD,
        Ease.EaseOutCubic => EaseOutCubicD,
        Ease.EaseInOutCubic => EaseInOutCubicD,
        Ease.EaseInQuart => EaseInQuartD,
        Ease.EaseOutQuart => EaseOutQuartD,
        Ease.EaseInOutQuart => EaseInOutQuartD,
        Ease.EaseInQuint => EaseInQuintD,
        Ease.EaseOutQuint => EaseOutQuintD,
        Ease.EaseInOutQuint => EaseInOutQuintD,
        Ease.EaseInSine => EaseInSineD,
        Ease.EaseOutSine => EaseOutSineD,
        Ease.EaseInOutSine => EaseInOutSineD,
        Ease.EaseInExpo => EaseInExpoD,
        Ease.EaseOutExpo => EaseOutExpoD,
        Ease.EaseInOutExpo => EaseInOutExpoD,
        Ease.EaseInCirc => EaseInCircD,
        Ease.EaseOutCirc => EaseOutCircD,
        Ease.EaseInOutCirc => EaseInOutCircD,
        Ease.Linear => LinearD,
        Ease.Spring => SpringD,
        Ease.EaseInBounce => EaseInBounceD,
        Ease.EaseOutBounce => EaseOutBounceD,
        Ease.EaseInOutBounce => EaseInOutBounceD,
        Ease.EaseInBack => EaseInBackD,
        Ease.EaseOutBack => EaseOutBackD,
        Ease.EaseInOutBack => EaseInOutBackD,
        Ease.EaseInElastic => EaseInElasticD,
        Ease.EaseOutElastic => EaseOutElasticD,
        Ease.EaseInOutElastic => EaseInOutElasticD,
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, null),
    };

    public static float LinearD(float start, float end, float value) => end - start;

    public static float EaseInQuadD(float start, float end, float value) => 2f * (end - start) * value;

    public static float EaseOutQuadD(float start, float end, float value) => 2f * (end - start) * (1f - value);

    public static float EaseInOutQuadD(float start, float end, float value) =>
        value < 0.5f ? 4f * (end - start) * value : 4f * (end - start) * (1f - value);

    public static float EaseInCubicD(float start, float end, float value) => 3f * (end - start) * value * value;

    public static float EaseOutCubicD(float start, float end, float value)
    {
        value -= 1f;
        return 3f * (end - start) * value * value;
    }

    public static float EaseInOutCubicD(float start, float end, float value)
    {
        float u = value * 2f;
        float w = u < 1f ? u : u - 2f;
        return 3f * (end - start) * w * w;
    }

    public static float EaseInQuartD(float start, float end, float value) => 4f * (end - start) * value * value * value;

    public static float EaseOutQuartD(float start, float end, float value)
    {
        value -= 1f;
        return -4f * (end - start) * value * value * value;
    }

    public static float EaseInOutQuartD(float start, float end, float value)
    {
        float u = value * 2f;
        if (u < 1f)
        {
            return 4f * (end - start) * u * u * u;
        }

        u -= 2f;
        return -4f * (end - start) * u * u * u;
    }

    public static float EaseInQuintD(float start, float end, float value) => 5f * (end - start) * value * value * value * value;

    public static float EaseOutQuintD(float start, float end, float value)
    {
        value -= 1f;
        return 5f * (end - start) * value * value * value * value;
    }

    public static float EaseInOutQuintD(float start, float end, float value)
    {
        float u = value * 2f;
        float w = u < 1f ? u : u - 2f;
        return 5f * (end - start) * w * w * w * w;
    }

    public static float EaseInSineD(float start, float end, float value) => (end - start) * HALF_PI * MathF.Sin(value * HALF_PI);

    public static float EaseOutSineD(float start, float end, float value) => (end - start) * HALF_PI * MathF.Cos(value * HALF_PI);

    public static float EaseInOutSineD(float start, float end, float value) => (end - start) / 2f * PI * MathF.Sin(PI * value);

    public static float EaseInExpoD(float start, float end, float value) => (end - start) * 10f * LN2 * MathF.Pow(2f, 10f * (value - 1f));

    public static float EaseOutExpoD(float start, float end, float value) => (end - start) * 10f * LN2 * MathF.Pow(2f, -10f * value);

    public static float EaseInOutExpoD(float start, float end, float value)
    {
        float u = value * 2f;
        float power = u < 1f ? 10f * (u - 1f) : -10f * (u - 1f);
        return (end - start) * 10f * LN2 * MathF.Pow(2f, power);
    }

    public static float EaseInCircD(float start, float end, float value) => (end - start) * value / MathF.Sqrt(1f - (value * value));

    public static float EaseOutCircD(float start, float end, float value)
    {
        value -= 1f;
        return -(end - start) * value / MathF.Sqrt(1f - (value * value));
    }

    public static float EaseInOutCircD(float start, float end, float value)
    {
        float u = value * 2f;
        float w = u < 1f ? u : u - 2f;
        float slope = w / MathF.Sqrt(1f - (w * w));
        return (end - start) * (u < 1f ? slope : -slope);
    }

    public static float SpringD(float start, float end, float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        float angle = PI * ((0.2f * value) + (2.5f * value * value * value * value));
        float angleD = PI * (0.2f + (10f * value * value * value));
        float decay = MathF.Pow(1f - value, 2.2f);
        float decayD = -2.2f * MathF.Pow(1f - value, 1.2f);
        float wave = (MathF.Sin(angle) * decay) + value;
        float waveD = (MathF.Cos(angle) * angleD * decay) + (MathF.Sin(angle) * decayD) + 1f;
        float gain = 1f + (1.2f * (1f - value));
        return (end - start) * ((waveD * gain) - (1.2f * wave));
    }

    public static float EaseOutBounceD(float start, float end, float value) => (end - start) * BounceOutD(value);

    public static float EaseInBounceD(float start, float end, float value) => (end - start) * BounceOutD(1f - value);

    public static float EaseInOutBounceD(float start, float end, float value) =>
        (end - start) * (value < 0.5f ? BounceOutD(1f - (value * 2f)) : BounceOutD((value * 2f) - 1f));

    public static float EaseInBackD(float start, float end, float value) =>
        (end - start) * ((3f * (BACK_OVERSHOOT + 1f) * value * value) - (2f * BACK_OVERSHOOT * value));

    public static float EaseOutBackD(float start, float end, float value)
    {
        value -= 1f;
        return (end - start) * ((3f * (BACK_OVERSHOOT + 1f) * value * value) + (2f * BACK_OVERSHOOT * value));
    }

    public static float EaseInOutBackD(float start, float end, float value)
    {
        const float s = BACK_OVERSHOOT * BACK_IN_OUT_SCALE;
        float u = value * 2f;
        if (u < 1f)
        {
            return (end - start) * ((3f * (s + 1f) * u * u) - (2f * s * u));
        }

        u -= 2f;
        return (end - start) * ((3f * (s + 1f) * u * u) + (2f * s * u));
    }

    public static float EaseInElasticD(float start, float end, float value) => (end - start) * ElasticInD(value, ELASTIC_PERIOD);

    public static float EaseOutElasticD(float start, float end, float value) => (end - start) * ElasticInD(1f - value, ELASTIC_PERIOD);

    public static float EaseInOutElasticD(float start, float end, float value) =>
        (end - start) * (value < 0.5f ? ElasticInD(value * 2f, ELASTIC_IN_OUT_PERIOD) : ElasticInD(2f - (value * 2f), ELASTIC_IN_OUT_PERIOD));

    private static float ElasticInD(float t, float period)
    {
        float u = t - 1f;
        float omega = 2f * PI / period;
        float phase = (u - (period / 4f)) * omega;
        float grow = MathF.Pow(2f, 10f * u);
        return -grow * ((10f * LN2 * MathF.Sin(phase)) + (omega * MathF.Cos(phase)));
    }

    private static float BounceOutD(float t)
    {
        if (t < 1f / BOUNCE_SPAN)
        {
            return 2f * BOUNCE_SCALE * t;
        }

        if (t < 2f / BOUNCE_SPAN)
        {
            return 2f * BOUNCE_SCALE * (t - (1.5f / BOUNCE_SPAN));
        }

        if (t < 2.5f / BOUNCE_SPAN)
        {
            return 2f * BOUNCE_SCALE * (t - (2.25f / BOUNCE_SPAN));
        }

        return 2f * BOUNCE_SCALE * (t - (2.625f / BOUNCE_SPAN));
    }
}
