namespace Quenk.Client.Timing;

/// <summary>
/// Drives the frame loop without a window: each <see cref="Tick"/> moves a manual clock (installed as the
/// process clock while the driver lives) forward by one frame and runs that frame. Tests and headless
/// runs use it so timed waits and routines resume on an exact, repeatable frame.
/// </summary>
public sealed class HeadlessFrameDriver : IDisposable
{
    private readonly IClock _previousClock;

    public HeadlessFrameDriver(ManualClock clock, int frameMs = 16)
    {
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        FrameMs = frameMs;
        _previousClock = TimeInfo.Clock;
        TimeInfo.Clock = clock;
        FrameLoop.ResetFixedStepPhase();
    }

    /// <summary>The clock moved by every frame.</summary>
    public ManualClock Clock { get; }

    /// <summary>Length of one frame in milliseconds.</summary>
    public int FrameMs { get; }

    /// <summary>Frames run by this driver.</summary>
    public int Frames { get; private set; }

    /// <summary>Moves the clock by one frame and runs it.</summary>
    public void Tick()
    {
        Clock.Advance(FrameMs);
        Frames++;
        FrameLoop.RunFrame(FrameMs / 1000f);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Tick();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Tick();
        }

        return condition();
    }

    /// <summary>Puts the earlier process clock back.</summary>
    public void Dispose() => TimeInfo.Clock = _previousClock;
}
