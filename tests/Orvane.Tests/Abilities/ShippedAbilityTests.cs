/*
 * Loads the shipped configs into a local dictionary, then checks that each ability name but None
 * is built from its own config and that the abilities listed by each character config have a class
 * behind them.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Abilities;

/// <summary>The shipped ability configs make every ability, and every shipped character gets all it lists.</summary>
[Collection(Match.MatchCollection.NAME)]
public sealed class ShippedAbilityTests
{
    [Fact]
    public void Every_ability_is_made_from_its_shipped_config_and_every_shipped_character_lists_only_abilities_that_exist()
    {
        var storage = new Dictionary<string, IConfig>();
        using (LogCapture.Begin())
        {
            // The loader must return an empty result here, so a loading problem fails before any
            // ability is tried.
            Assert.Empty(new GameplayConfigLoader().LoadStartupConfigs(storage, new List<string>(), new List<string>()));
        }

        using var arena = new AbilityArena(Array.Empty<Names>());
        foreach (Names name in Enum.GetValues<Names>().Where(n => n != Names.None))
        {
            IConfig config = storage[GameplayConfig.Ability.GetConfigName(name)!];
            IAbility? ability = GameplayConfig.Ability.Get(name, arena.Owner, arena.World, config);

            Assert.True(ability != null, name + " is not made");
            Assert.Same(config, ability.GetConfig());
        }

        foreach (ICharacterConfig character in storage.Values.OfType<ICharacterConfig>())
        {
            // A name without an entry and an entry without a class both yield null, so either one
            // fails.
            Assert.All(character.Abilitys, name => Assert.NotNull(GameplayConfig.Ability.GetEntry(name)?.AbilityClass));
        }
    }
}
