namespace Orvane.Gameplay;

/// <summary>Why a player's input was refused; each reason is logged once per player.</summary>
public enum InputRefusal
{
    NotPlaying = 0,
    MoveOutOfRange = 1,
    UnknownAbility = 2,
    AbilityNotOwned = 3,
    StunnedOrFrozen = 4,
    NoCharacter = 5,
}
