/*
 * Turns linear progress into an eased position by computing a shape factor from value and scaling
 * the change, end minus start, by it. Callers use a curve directly or get it as a delegate from
 * GetEasingFunction, as TimingEase does once in its constructor before calling it on its ticks
 * with start 0, end 1 and a clamped fraction. The in-out curves split at value 0.5 and give each
 * half of the time half of the change. The bounce curves share BounceOut and the elastic ones
 * share ElasticIn, so a change to either helper alters three curves. Nothing here holds state, so
 * calls may come in any order.
 */
namespace Quenk.Client.Timing;

/// <summary>
/// Robert Penner's easing curves as functions of (start, end, value): value runs from 0 to 1 and the
/// result from start to end. Each curve has its derivative with respect to value.
/// </summary>
public static partial class EasingFunctions
{
    private const float PI = MathF.PI;
    private const float HALF_PI = MathF.PI / 2f;
    /// <summary>
    /// Sets how far the back curves overrun: with 1.70158, EaseInBack dips about 10% of the change
    /// below start, near value 0.42.
    /// </summary>
    private const float BACK_OVERSHOOT = 1.70158f;
    /// <summary>
    /// Enlarges the overshoot for the in-out form, where each half covers only half of the change.
    /// The product, about 2.595, dips 20% of a half, which is again about 10% of the whole.
    /// </summary>
    private const float BACK_IN_OUT_SCALE = 1.525f;
    /// <summary>
    /// Length of one sine cycle, measured in progress from 0 to 1.
    /// </summary>
    private const float ELASTIC_PERIOD = 0.3f;
    /// <summary>
    /// Applies to the doubled progress of a half, so one cycle takes 0.225 of value.
    /// </summary>
    private const float ELASTIC_IN_OUT_PERIOD = 0.45f;
    /// <summary>
    /// Equals 2.75 squared, so the first arc, BOUNCE_SCALE * t * t, reaches exactly 1 at t = 1 /
    /// BOUNCE_SPAN. The two constants must change together or the arcs no longer meet.
    /// </summary>
    private const float BOUNCE_SCALE = 7.5625f;
    private const float BOUNCE_SPAN = 2.75f;

    /// <summary>A curve or its derivative.</summary>
    public delegate float Function(float start, float end, float value);

    /// <summary>The curves, in their fixed order.</summary>
    public enum Ease
    {
        /// <summary>
        /// The members below count up from this 0, so Linear is 21 and EaseInOutElastic 31;
        /// inserting or moving one shifts the numbers of those after it.
        /// </summary>
        EaseInQuad = 0,
        EaseOutQuad,
        EaseInOutQuad,
        EaseInCubic,
        EaseOutCubic,
        EaseInOutCubic,
        EaseInQuart,
        EaseOutQuart,
        EaseInOutQuart,
        EaseInQuint,
        EaseOutQuint,
        EaseInOutQuint,
        EaseInSine,
        EaseOutSine,
        EaseInOutSine,
        EaseInExpo,
        EaseOutExpo,
        EaseInOutExpo,
        EaseInCirc,
        EaseOutCirc,
        EaseInOutCirc,
        Linear,
        Spring,
        EaseInBounce,
        EaseOutBounce,
        EaseInOutBounce,
        EaseInBack,
        EaseOutBack,
        EaseInOutBack,
        EaseInElastic,
        EaseOutElastic,
        EaseInOutElastic,
    }

    /// <summary>The curve of <paramref name="ease"/>.</summary>
    public static Function GetEasingFunction(Ease ease) => ease switch
    {
        Ease.EaseInQuad => EaseInQuad,
        Ease.EaseOutQuad => EaseOutQuad,
        Ease.EaseInOutQuad => EaseInOutQuad,
        Ease.EaseInCubic => EaseInCubic,
        Ease.EaseOutCubic => EaseOutCubic,
        Ease.EaseInOutCubic => EaseInOutCubic,
        Ease.EaseInQuart => EaseInQuart,
        Ease.EaseOutQuart => EaseOutQuart,
        Ease.EaseInOutQuart => EaseInOutQuart,
        Ease.EaseInQuint => EaseInQuint,
        Ease.EaseOutQuint => EaseOutQuint,
        Ease.EaseInOutQuint => EaseInOutQuint,
        Ease.EaseInSine => EaseInSine,
        Ease.EaseOutSine => EaseOutSine,
        Ease.EaseInOutSine => EaseInOutSine,
        Ease.EaseInExpo => EaseInExpo,
        Ease.EaseOutExpo => EaseOutExpo,
        Ease.EaseInOutExpo => EaseInOutExpo,
        Ease.EaseInCirc => EaseInCirc,
        Ease.EaseOutCirc => EaseOutCirc,
        Ease.EaseInOutCirc => EaseInOutCirc,
        Ease.Linear => Linear,
        Ease.Spring => Spring,
        Ease.EaseInBounce => EaseInBounce,
        Ease.EaseOutBounce => EaseOutBounce,
        Ease.EaseInOutBounce => EaseInOutBounce,
        Ease.EaseInBack => EaseInBack,
        Ease.EaseOutBack => EaseOutBack,
        Ease.EaseInOutBack => EaseInOutBack,
        Ease.EaseInElastic => EaseInElastic,
        Ease.EaseOutElastic => EaseOutElastic,
        Ease.EaseInOutElastic => EaseInOutElastic,
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, null),
    };

    public static float Linear(float start, float end, float value) => start + ((end - start) * value);

    public static float EaseInQuad(float start, float end, float value) => start + ((end - start) * value * value);

    /// <summary>
    /// Expands to 2v - v², the in-curve mirrored: value 0.5 gives 0.75 of the change.
    /// </summary>
    public static float EaseOutQuad(float start, float end, float value) => start - ((end - start) * value * (value - 2f));

    public static float EaseInOutQuad(float start, float end, float value)
    {
        float c = end - start;
        value *= 2f;
        if (value < 1f)
        {
            return start + (c / 2f * value * value);
        }

        // Restarts the second half at 0. For value 0.75 the doubled 1.5 becomes 0.5, the bracket
        // gives -1.75, and the result is start + 0.875c.
        value -= 1f;
        return start - (c / 2f * ((value * (value - 2f)) - 1f));
    }

    public static float EaseInCubic(float start, float end, float value) => start + ((end - start) * value * value * value);

    public static float EaseOutCubic(float start, float end, float value)
    {
        // Shifts progress to -1..0, where the cube climbs from -1 to 0; adding 1 turns that into a
        // factor of 0 to 1 that slows towards the end.
        value -= 1f;
        return start + ((end - start) * ((value * value * value) + 1f));
    }

    public static float EaseInOutCubic(float start, float end, float value)
    {
        float c = end - start;
        value *= 2f;
        if (value < 1f)
        {
            return start + (c / 2f * value * value * value);
        }

        // Shifts the second half to -1..0, so the cube plus 2 runs from 1 to 2 and, times c / 2,
        // continues from the midpoint where the first half stopped.
        value -= 2f;
        return start + (c / 2f * ((value * value * value) + 2f));
    }

    public static float EaseInQuart(float start, float end, float value) => start + ((end - start) * value * value * value * value);

    public static float EaseOutQuart(float start, float end, float value)
    {
        value -= 1f;
        // An even power loses the sign of the shifted value, so the term is subtracted here,
        // giving 1 - v⁴, where the cubic and quintic curves add theirs.
        return start - ((end - start) * ((value * value * value * value) - 1f));
    }

    public static float EaseInOutQuart(float start, float end, float value)
    {
        float c = end - start;
        value *= 2f;
        if (value < 1f)
        {
            return start + (c / 2f * value * value * value * value);
        }

        value -= 2f;
        // Subtracted for the same even-power reason: 2 - v⁴ runs from 1 to 2 over this half.
        return start - (c / 2f * ((value * value * value * value) - 2f));
    }

    public static float EaseInQuint(float start, float end, float value) => start + ((end - start) * value * value * value * value * value);

    public static float EaseOutQuint(float start, float end, float value)
    {
        value -= 1f;
        // The fifth power keeps the negative sign, so this has the form of the cubic curve, only
        // steeper at the start.
        return start + ((end - start) * ((value * value * value * value * value) + 1f));
    }

    public static float EaseInOutQuint(float start, float end, float value)
    {
        float c = end - start;
        value *= 2f;
        if (value < 1f)
        {
            return start + (c / 2f * value * value * value * value * value);
        }

        value -= 2f;
        return start + (c / 2f * ((value * value * value * value * value) + 2f));
    }

    public static float EaseInSine(float start, float end, float value) => end - ((end - start) * MathF.Cos(value * HALF_PI));

    public static float EaseOutSine(float start, float end, float value) => start + ((end - start) * MathF.Sin(value * HALF_PI));

    /// <summary>
    /// The cosine falls from 1 to -1, so the bracket runs from 0 to -2 and the halved, negated
    /// product from 0 to the full change.
    /// </summary>
    public static float EaseInOutSine(float start, float end, float value) => start - ((end - start) / 2f * (MathF.Cos(PI * value) - 1f));

    /// <summary>
    /// The power is still 1/1024 at value 0, so without the exact test the curve would begin about
    /// 0.1% of the change away from start.
    /// </summary>
    public static float EaseInExpo(float start, float end, float value) =>
        value == 0f ? start : start + ((end - start) * MathF.Pow(2f, 10f * (value - 1f)));

    /// <summary>
    /// Mirrors the in-curve: at value 1 the formula reaches only 1023/1024 of the change, so end is
    /// returned directly.
    /// </summary>
    public static float EaseOutExpo(float start, float end, float value) =>
        value == 1f ? end : start + ((end - start) * (1f - MathF.Pow(2f, -10f * value)));

    public static float EaseInOutExpo(float start, float end, float value)
    {
        // Both endpoint tests must come before the doubling below, since they compare the
        // undoubled value.
        if (value == 0f)
        {
            return start;
        }

        if (value == 1f)
        {
            return end;
        }

        float c = end - start;
        value *= 2f;
        if (value < 1f)
        {
            return start + (c / 2f * MathF.Pow(2f, 10f * (value - 1f)));
        }

        // At value 0.5 the doubled value is 1 and lands here, where 2 - 2⁰ = 1 gives exactly half
        // the change.
        return start + (c / 2f * (2f - MathF.Pow(2f, -10f * (value - 1f))));
    }

    /// <summary>
    /// Needs value within -1..1; beyond that the root's argument is negative and the result is NaN.
    /// </summary>
    public static float EaseInCirc(float start, float end, float value) => start - ((end - start) * (MathF.Sqrt(1f - (value * value)) - 1f));

    public static float EaseOutCirc(float start, float end, float value)
    {
        value -= 1f;
        return start + ((end - start) * MathF.Sqrt(1f - (value * value)));
    }

    public static float EaseInOutCirc(float start, float end, float value)
    {
        float c = end - start;
        value *= 2f;
        if (value < 1f)
        {
            return start - (c / 2f * (MathF.Sqrt(1f - (value * value)) - 1f));
        }

        // Moves the second half to -1..0, which keeps the root's argument within 0..1.
        value -= 2f;
        return start + (c / 2f * (MathF.Sqrt(1f - (value * value)) + 1f));
    }

    /// <summary>Overshoots and settles like a spring; not one of Penner's, but the usual companion of his set.</summary>
    public static float Spring(float start, float end, float value)
    {
        // Unlike the other curves this one clamps, because raising a negative 1 - value to the
        // power 2.2 would give NaN.
        value = Math.Clamp(value, 0f, 1f);
        // A sine that speeds up with value is damped by a power falling to 0, added to plain
        // progress, then boosted by a factor falling from 2.2 to 1. The factor is therefore 0 at
        // value 0 and 1 at value 1, yet about 1.05 at 0.5, already past end.
        float shaped = ((MathF.Sin(value * PI * (0.2f + (2.5f * value * value * value))) * MathF.Pow(1f - value, 2.2f)) + value)
            * (1f + (1.2f * (1f - value)));
        return start + ((end - start) * shaped);
    }

    public static float EaseOutBounce(float start, float end, float value) => start + ((end - start) * BounceOut(value));

    /// <summary>
    /// Plays the out-bounce backwards and upside down, so the small bounces come first.
    /// </summary>
    public static float EaseInBounce(float start, float end, float value) => start + ((end - start) * (1f - BounceOut(1f - value)));

    public static float EaseInOutBounce(float start, float end, float value)
    {
        float c = end - start;
        if (value < 0.5f)
        {
            return start + (c / 2f * (1f - BounceOut(1f - (value * 2f))));
        }

        // The second half starts from the midpoint and maps value 0.5..1 to bounce progress 0..1;
        // BounceOut(0) is 0, so it joins the first half without a jump.
        return start + (c / 2f) + (c / 2f * BounceOut((value * 2f) - 1f));
    }

    public static float EaseInBack(float start, float end, float value) =>
        start + ((end - start) * value * value * (((BACK_OVERSHOOT + 1f) * value) - BACK_OVERSHOOT));

    public static float EaseOutBack(float start, float end, float value)
    {
        value -= 1f;
        // With value shifted to -1..0 the product starts at -1, rises above 0 and returns to 0, so
        // the result passes end before settling on it.
        return start + ((end - start) * ((value * value * (((BACK_OVERSHOOT + 1f) * value) + BACK_OVERSHOOT)) + 1f));
    }

    public static float EaseInOutBack(float start, float end, float value)
    {
        const float s = BACK_OVERSHOOT * BACK_IN_OUT_SCALE;
        float c = end - start;
        value *= 2f;
        if (value < 1f)
        {
            return start + (c / 2f * (value * value * (((s + 1f) * value) - s)));
        }

        value -= 2f;
        return start + (c / 2f * ((value * value * (((s + 1f) * value) + s)) + 2f));
    }

    public static float EaseInElastic(float start, float end, float value)
    {
        // ElasticIn(0, 0.3) is about -0.0005 rather than 0, so the endpoints are returned exactly
        // instead of being computed.
        if (value == 0f)
        {
            return start;
        }

        if (value == 1f)
        {
            return end;
        }

        return start + ((end - start) * ElasticIn(value, ELASTIC_PERIOD));
    }

    public static float EaseOutElastic(float start, float end, float value)
    {
        if (value == 0f)
        {
            return start;
        }

        if (value == 1f)
        {
            return end;
        }

        // Reverses both progress and result of the in-shape, which puts the swings around end
        // instead of start.
        return start + ((end - start) * (1f - ElasticIn(1f - value, ELASTIC_PERIOD)));
    }

    public static float EaseInOutElastic(float start, float end, float value)
    {
        if (value == 0f)
        {
            return start;
        }

        if (value == 1f)
        {
            return end;
        }

        float c = end - start;
        if (value < 0.5f)
        {
            return start + (c / 2f * ElasticIn(value * 2f, ELASTIC_IN_OUT_PERIOD));
        }

        // The mirrored progress runs from 1 down to 0 here; at value 0.5 ElasticIn gives 1, so the
        // result is start + c / 2, matching the first half.
        return start + c - (c / 2f * ElasticIn(2f - (value * 2f), ELASTIC_IN_OUT_PERIOD));
    }

    // The in-elastic shape on 0..1 with the amplitude equal to the change: -2^(10(t-1)) sin((t-1-p/4) 2pi/p).
    private static float ElasticIn(float t, float period)
    {
        // Runs from -1 to 0, so the power grows the swings from 1/1024 to full size. The
        // quarter-period shift puts the sine at -1 when u is 0, and the leading minus makes the
        // shape end at 1.
        float u = t - 1f;
        return -MathF.Pow(2f, 10f * u) * MathF.Sin((u - (period / 4f)) * 2f * PI / period);
    }

    // The out-bounce shape on 0..1: four parabolic arcs of falling height.
    private static float BounceOut(float t)
    {
        if (t < 1f / BOUNCE_SPAN)
        {
            return BOUNCE_SCALE * t * t;
        }

        if (t < 2f / BOUNCE_SPAN)
        {
            // Centres the second arc on its lowest point. At both edges t is 0.5 / 2.75 from the
            // centre, so the square term is 0.25 and adding 0.75 gives 1, meeting its neighbours.
            t -= 1.5f / BOUNCE_SPAN;
            return (BOUNCE_SCALE * t * t) + 0.75f;
        }

        if (t < 2.5f / BOUNCE_SPAN)
        {
            // Same scheme with half the width: the edge term is 0.0625, which 0.9375 completes to
            // 1.
            t -= 2.25f / BOUNCE_SPAN;
            return (BOUNCE_SCALE * t * t) + 0.9375f;
        }

        // The last arc dips by only 1/64 and is back at 1 when t is 1, so the bounce ends on the
        // target.
        t -= 2.625f / BOUNCE_SPAN;
        return (BOUNCE_SCALE * t * t) + 0.984375f;
    }
}
