namespace Quenk.Client.Timing;

/// <summary>
/// Animates a value from 0 to 1 over <see cref="Time"/> seconds along an easing curve: its owner calls
/// <see cref="Tick"/> once per frame, and the last call hands the callback exactly 1.
/// </summary>
public sealed class TimingEase
{
    /// <summary>The animation time when none is given.</summary>
    public const float DEFAULT_TIME_SEC = 0.3f;

    private readonly Action<float> _callback;
    private readonly EasingFunctions.Function _function;
    private float _elapsed;

    public TimingEase(float time, Action<float> callback, EasingFunctions.Ease ease)
    {
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
        Time = time;
        Ease = ease;
        _function = EasingFunctions.GetEasingFunction(ease);
    }

    public TimingEase(Action<float> callback, EasingFunctions.Ease ease)
        : this(DEFAULT_TIME_SEC, callback, ease)
    {
    }

    /// <summary>The animation time in seconds.</summary>
    public float Time { get; }

    /// <summary>The curve.</summary>
    public EasingFunctions.Ease Ease { get; }

    /// <summary>Seconds elapsed so far.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Advances by the current frame's duration and calls back; false once the ease has ended.</summary>
    public bool Tick() => Tick(FrameLoop.DeltaTime);

    /// <summary>Advances by <paramref name="deltaSeconds"/> and calls back; false once the ease has ended.</summary>
    public bool Tick(float deltaSeconds)
    {
        float fraction = Time > 0f ? Math.Clamp(_elapsed / Time, 0f, 1f) : 1f;
        _elapsed += deltaSeconds;
        if (_elapsed > Time)
        {
            _callback(1f);
            return false;
        }

        _callback(Ease == EasingFunctions.Ease.Linear ? fraction : _function(0f, 1f, fraction));
        return true;
    }
}
