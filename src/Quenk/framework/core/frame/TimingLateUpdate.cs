namespace Quenk.Client.Timing;

/// <summary>Calls its handler once after each frame from creation until <see cref="Stop"/>.</summary>
public sealed class TimingLateUpdate : Timing
{
    public TimingLateUpdate(Action handler)
        : base(handler)
    {
        TimingManager.Instance.AddAfterFrameTiming(this);
    }

    public override void Stop() => TimingManager.Instance.RemoveAfterFrameTiming(this);
}
