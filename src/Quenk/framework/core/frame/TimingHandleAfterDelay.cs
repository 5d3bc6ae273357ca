namespace Quenk.Client.Timing;

/// <summary>
/// Calls its handler once, at the first frame on which <see cref="DelayMs"/> milliseconds have passed on the
/// monotonic clock since creation; <see cref="Stop"/> before then cancels it.
/// </summary>
public sealed class TimingHandleAfterDelay : Timing
{
    private readonly long _startTimestamp;
    private bool _isDone;

    public TimingHandleAfterDelay(float delaySeconds, Action handler)
        : base(handler)
    {
        DelayMs = WholeMilliseconds.FromSeconds(delaySeconds);
        _startTimestamp = TimeInfo.ElapsedMilliseconds;
        TimingManager.Instance.AddFrameTiming(this);
    }

    /// <summary>The delay in whole milliseconds.</summary>
    public long DelayMs { get; }

    /// <summary>True once the handler has run or the call was cancelled.</summary>
    public bool IsDone => _isDone;

    public override void Stop()
    {
        if (_isDone)
        {
            return;
        }

        _isDone = true;
        TimingManager.Instance.RemoveFrameTiming(this);
    }

    internal override void Invoke()
    {
        if (_isDone || TimeInfo.ElapsedMilliseconds - _startTimestamp < DelayMs)
        {
            return;
        }

        Stop();
        Handler();
    }
}
