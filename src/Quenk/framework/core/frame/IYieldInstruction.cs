namespace Quenk.Client.Timing;

/// <summary>What a routine waits for: ticked on every tick while the routine is paused on it.</summary>
public interface IYieldInstruction
{
    /// <summary>True once the routine may go on.</summary>
    bool IsFinished { get; }

    /// <summary>Tells the instruction that a tick of <paramref name="tickType"/> happened.</summary>
    void Tick(TickType tickType);
}
