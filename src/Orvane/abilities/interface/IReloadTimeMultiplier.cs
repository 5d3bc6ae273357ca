namespace Orvane.Gameplay.Abilitys.Interface;

/// <summary>An ability whose reload times scale with its owner's grade.</summary>
public interface IReloadTimeMultiplier
{
    void SetMultiplier(float multiplier);

    float GetMultiplier();
}
