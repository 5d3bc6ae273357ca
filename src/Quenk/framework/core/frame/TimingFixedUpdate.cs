namespace Quenk.Client.Timing;

/// <summary>Calls its handler once per fixed step from creation until <see cref="Stop"/>.</summary>
public sealed class TimingFixedUpdate : Timing
{
    public TimingFixedUpdate(Action handler)
        : base(handler)
    {
        TimingManager.Instance.AddFixedTiming(this);
    }

    public override void Stop() => TimingManager.Instance.RemoveFixedTiming(this);
}
