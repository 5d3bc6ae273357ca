namespace Orvane.Gameplay.AI.StrategyLogic;

/// <summary>One rule of a bot, run every tick in queue order; <see cref="IsUsed"/> tells whether it acted this tick.</summary>
public abstract class Strategy
{
    protected bool _isActivated = true;
    protected bool _isUsed;

    /// <summary>True when the last <see cref="Use"/> acted; the bot's pass ends there.</summary>
    public bool IsUsed => _isUsed;

    /// <summary>Tests the rule's situation and acts when it holds.</summary>
    public abstract void Use();

    public void Activate() => _isActivated = true;

    public void Deactivate() => _isActivated = false;

    public bool IsActivated() => _isActivated;
}
