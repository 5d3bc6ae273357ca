namespace Quenk.Client.Timing;

/// <summary>The three callbacks of the frame loop.</summary>
public enum TickType
{
    Frame = 0,
    FixedStep = 1,
    AfterFrame = 2,
}
