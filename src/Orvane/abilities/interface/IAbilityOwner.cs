using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys.Interface;

/// <summary>Something that owns a container of abilities: the character.</summary>
public interface IAbilityOwner<T>
    where T : Character
{
    AbilityContainer<T> GetAbilitys();
}
