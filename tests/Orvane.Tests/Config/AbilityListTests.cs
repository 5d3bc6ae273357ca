/*
 * Pins how CharacterConfig turns its ability_list text into ability ids, first through
 * ParseAbilityList directly and then through a config loaded from key and value pairs.
 */
using Orvane.Gameplay.Config;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Config;

public class AbilityListTests
{
    /// <summary>
    /// With fewer than two plus signs the list is empty, while an unknown item is dropped alone:
    /// 99+Punch+Toss leaves Punch and Toss. Of four names, only the last two come through.
    /// </summary>
    [Theory]
    [InlineData("Dash+Punch+Toss", new[] { Names.Dash, Names.Punch, Names.Toss })]
    [InlineData("Dash+None+Toss", new[] { Names.Dash, Names.Toss })]
    [InlineData("Dash+Punch", new Names[0])]
    [InlineData("2+21+22", new[] { Names.Dash, Names.Punch, Names.Toss })]
    [InlineData("CatchThrow+7+SwapBall", new[] { Names.CatchThrow, Names.GravityPoint, Names.SwapBall })]
    [InlineData("  Dash+Punch+Toss  ", new[] { Names.Dash, Names.Punch, Names.Toss })]
    [InlineData("Fallout+HideMe+Toss+Punch", new[] { Names.Toss, Names.Punch })]
    [InlineData("dash+Punch+Toss", new[] { Names.Punch, Names.Toss })]
    [InlineData("99+Punch+Toss", new[] { Names.Punch, Names.Toss })]
    [InlineData("Dash,Punch+Toss+Stun", new[] { Names.Toss, Names.Stun })]
    [InlineData("Dash + Punch + Toss", new Names[0])]
    [InlineData("", new Names[0])]
    public void An_ability_list_reads_three_names_or_numbers_joined_by_plus_signs(string text, Names[] expected)
    {
        Assert.Equal(expected, CharacterConfig.ParseAbilityList(text));
    }

    [Fact]
    public void A_character_without_a_matching_list_has_no_abilitys_of_its_own()
    {
        using LogCapture log = LogCapture.Begin();

        CharacterConfig character = ConfigProperty.LoadOne<CharacterConfig>(("ability_list", "Dash Punch Toss"), ("id", "1"));

        Assert.Empty(character.Abilitys);
        // The id is still read, so a list that does not match does not end the load.
        Assert.Equal(1, character.Id);
    }
}
