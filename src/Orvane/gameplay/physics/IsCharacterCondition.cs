/*
 * Tests a trigger's argument by runtime type alone, so without one nothing matches.
 */
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay;

/// <summary>Matches any character.</summary>
public sealed class IsCharacterCondition : ICondition
{
    public bool IsMatch() => false;

    /// <summary>
    /// A null argument gives false.
    /// </summary>
    public bool IsMatch(object? arg) => arg is Character;
}
