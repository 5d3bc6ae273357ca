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

    /// <summary>Active and unused, as a new one: its bot is taken up for a new match.</summary>
    internal void Renew()
    {
        _isActivated = true;
        _isUsed = false;
    }

    /// <summary>Lets go of the match that is over (its bot is kept for a later one): as a new one, holding nothing of it.</summary>
    internal virtual void Forget() => Renew();

    public void Activate() => _isActivated = true;

    public void Deactivate() => _isActivated = false;

    public bool IsActivated() => _isActivated;
}
