namespace Quenk.Client.Timing;

/// <summary>
/// Where the host's window loop (or the headless driver) drives the client: once per rendered frame it
/// calls <see cref="RunFrame"/>, which runs the fixed steps that fell due, then the frame, then the
/// after-frame callbacks of every live <see cref="UpdatesProvider"/>. Main thread only.
/// </summary>
public static class FrameLoop
{
    /// <summary>At most this many fixed steps per frame, so one long stall does not freeze the client catching up.</summary>
    public const int MAX_FIXED_STEPS_PER_FRAME = 10;

    private const double MICROSECONDS_PER_SECOND = 1_000_000.0;

    private static long _fixedStepUs = 20_000;
    private static long _accumulatedUs;

    /// <summary>Seconds of the current frame (of the fixed step while one runs).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Length of one fixed step in seconds; 0.02 unless set.</summary>
    public static float FixedDeltaTime
    {
        get => (float)(_fixedStepUs / MICROSECONDS_PER_SECOND);
        set => _fixedStepUs = Math.Max(1, (long)Math.Round(value * MICROSECONDS_PER_SECOND));
    }

    /// <summary>Number of frames run so far.</summary>
    public static long FrameCount { get; private set; }

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/>: the due fixed steps, the frame and the after-frame callbacks.</summary>
    public static void RunFrame(float deltaSeconds)
    {
        long frameUs = Math.Max(0, (long)Math.Round(deltaSeconds * MICROSECONDS_PER_SECOND));
        _accumulatedUs += frameUs;
        int steps = 0;
        while (_accumulatedUs >= _fixedStepUs && steps < MAX_FIXED_STEPS_PER_FRAME)
        {
            _accumulatedUs -= _fixedStepUs;
            steps++;
            DeltaTime = FixedDeltaTime;
            Tick(TickType.FixedStep);
        }

        if (_accumulatedUs >= _fixedStepUs)
        {
            _accumulatedUs %= _fixedStepUs;
        }

        DeltaTime = (float)(frameUs / MICROSECONDS_PER_SECOND);
        Tick(TickType.Frame);
        Tick(TickType.AfterFrame);
        FrameCount++;
    }

    /// <summary>Starts the fixed-step phase afresh, so a new driver's first fixed step falls a whole step after its start.</summary>
    internal static void ResetFixedStepPhase() => _accumulatedUs = 0;

    /// <summary>Runs one callback of <paramref name="tickType"/> on every live provider.</summary>
    public static void Tick(TickType tickType)
    {
        UpdatesProvider[] providers = UpdatesProvider.Live;
        for (int i = 0; i < providers.Length; i++)
        {
            providers[i].Tick(tickType);
        }
    }

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    public static void ApplicationFocus(bool hasFocus) => ForEachProvider(p => p.OnApplicationFocus(hasFocus));

    /// <summary>The application was paused (true) or resumed (false).</summary>
    public static void ApplicationPause(bool isPaused) => ForEachProvider(p => p.OnApplicationPause(isPaused));

    /// <summary>The application is quitting.</summary>
    public static void ApplicationQuit() => ForEachProvider(p => p.OnApplicationQuit());

    private static void ForEachProvider(Action<UpdatesProvider> call)
    {
        foreach (UpdatesProvider provider in UpdatesProvider.Live)
        {
            call(provider);
        }
    }
}
