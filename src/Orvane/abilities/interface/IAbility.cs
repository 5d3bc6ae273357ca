using Orvane.Gameplay.Config;

namespace Orvane.Gameplay.Abilitys.Interface;

/// <summary>What every ability offers its character's container and the bots.</summary>
public interface IAbility
{
    void Activate();

    void Activate(string[] args);

    void Activate(int[] args);

    void Deactivate();

    /// <summary>Ends the ability at once, whatever it is doing.</summary>
    void ForceDeactivate();

    void Reload();

    /// <summary>The config the ability was created with.</summary>
    IConfig GetConfig();

    bool IsActive();

    bool IsReady();
}
