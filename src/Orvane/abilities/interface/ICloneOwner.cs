using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys.Interface;

/// <summary>An ability that leaves clones of its owner in the field and ends them.</summary>
public interface ICloneOwner
{
    /// <summary>Ends that clone (it was touched).</summary>
    void DestroyClone(CharacterClone clone);
}
