using Orvane.General.MetaGame;

namespace Orvane.General.DB;

/// <summary>One PlayerCharacterGrade row: a player's grade, stages and unlock of one character.</summary>
public sealed class CharacterGradeParam
{
    public long Id { get; set; }

    public string SocialId { get; set; } = string.Empty;

    public int CharacterId { get; set; }

    public CharacterUpgradableParams Params { get; set; } = new();
}
