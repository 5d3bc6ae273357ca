using Orvane.General.MetaGame;

namespace Orvane.Gameplay.Contracts;

/// <summary>A player's progress with each character.</summary>
public interface ICharactersData
{
    /// <summary>Progress by character config id; a character the player has no record of throws on lookup.</summary>
    IReadOnlyDictionary<byte, CharacterUpgradableParams> CharactersGradeInfo { get; }
}
