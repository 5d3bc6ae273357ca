namespace Orvane.Gameplay.Abilitys.Interface;

/// <summary>The punch's force multiplier, which the character's grade sets when the ability is added.</summary>
public interface IPunchForce
{
    void Set_ForceMultiplier(float multiplier);
}
