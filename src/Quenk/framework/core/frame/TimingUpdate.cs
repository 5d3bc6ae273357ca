namespace Quenk.Client.Timing;

/// <summary>Calls its handler once per frame from creation until <see cref="Stop"/>.</summary>
public sealed class TimingUpdate : Timing
{
    public TimingUpdate(Action handler)
        : base(handler)
    {
        TimingManager.Instance.AddFrameTiming(this);
    }

    public override void Stop() => TimingManager.Instance.RemoveFrameTiming(this);
}
