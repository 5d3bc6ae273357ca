/*
 * Checks the static ability table: the config name behind each id, the fixed ability lists, and
 * the two outcomes of creating an ability. Creation is refused when the config is absent from
 * PrimaryStorage, and otherwise builds the row's generic class for the owner's type. ProbeAbility
 * and a hand-made row exercise the second path without touching the real table.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Config;

/// <summary>
/// Classes of one collection run one after another, so none of them can look for ability_toss while
/// a test below has it removed.
/// </summary>
[Collection(RegistryCollection.NAME)]
public class AbilityTableTests
{
    [Theory]
    [InlineData(Names.CatchThrow, "ability_\u0441atch_throw")]
    [InlineData(Names.Dash, "ability_dash")]
    [InlineData(Names.GetOverHere, "ability_getoverhere")]
    [InlineData(Names.GravityPoint, "ability_gravitypoint")]
    [InlineData(Names.FastBallCarrying, "ability_fastball_carrying")]
    [InlineData(Names.ReverseGravityPoint, "ability_reverse_gravity_point")]
    [InlineData(Names.PortableTeleportPoint, "ability_portable_teleport_point")]
    [InlineData(Names.SwapBall, "ability_swap_ball")]
    [InlineData(Names.None, null)]
    [InlineData((Names)25, null)]
    [InlineData((Names)255, null)]
    public void Ability_ids_name_their_configs(Names ability, string? configName)
    {
        Assert.Equal(configName, GameplayConfig.Ability.GetConfigName(ability));
    }

    [Fact]
    public void Every_ability_has_a_row_with_its_own_config_name()
    {
        var names = new HashSet<string>();
        for (byte id = 1; id <= 24; id++)
        {
            GameplayConfig.Ability.Entry? entry = GameplayConfig.Ability.GetEntry((Names)id);
            Assert.NotNull(entry);
            Assert.Equal((Names)id, entry.Ability);
            // Add returns false for a name already in the set, so two rows sharing a config name
            // fail here.
            Assert.True(names.Add(entry.ConfigName.ToString()));
        }
    }

    [Fact]
    public void The_fixed_lists_hold_their_members_in_order()
    {
        Assert.Equal(new[] { Names.Stun, Names.HomeTeleport }, GameplayConfig.Ability.BaseAvaliableAbility);
        Assert.Equal(new[] { Names.AdditionalJumps }, GameplayConfig.Ability.Passive);
        Assert.Empty(GameplayConfig.Ability.ConditionPassive);
        Assert.Equal(8, GameplayConfig.Ability.Attack.Count);
        Assert.Equal(Names.Dash, GameplayConfig.Ability.Attack[0]);
        Assert.Equal(12, GameplayConfig.Ability.Defend.Count);
        // Index 11 is the last of the 12 entries, so this and the count pin the end of the list.
        Assert.Equal(Names.AdditionalJumps, GameplayConfig.Ability.Defend[11]);
    }

    [Fact]
    public void An_ability_without_a_loaded_config_is_not_created()
    {
        using LogCapture log = LogCapture.Begin();

        // The start-up load may have registered the real toss config for other tests of this process.
        bool wasLoaded = GameplayConfig.PrimaryStorage.Remove("ability_toss", out IConfig? loaded);
        try
        {
            Assert.Null(GameplayConfig.Ability.Get(Names.Toss, "owner", new object(), null));
        }
        finally
        {
            // Runs even when the assertion fails, since the storage is static and later tests
            // would otherwise miss the toss config. Nothing is put back if nothing was there.
            if (wasLoaded)
            {
                GameplayConfig.PrimaryStorage["ability_toss"] = loaded!;
            }
        }

        Assert.Contains(log.Lines, l => l.Level == Log.Level.Warning && l.Message == "Can't create ability. Ability config not loaded! ");
    }

    [Fact]
    public void A_row_with_an_ability_class_creates_it_for_the_owner_type()
    {
        // The row holds the open generic type; Create must close it over the type of the owner, so
        // the owner 42 yields ProbeAbility<int>.
        var entry = new GameplayConfig.Ability.Entry(Names.Dash, GameplayConfig.ConfigNames.ability_dash, typeof(ProbeConfig), typeof(ProbeAbility<>), null);
        var config = new ProbeConfig();
        object world = new();

        IAbility? ability = GameplayConfig.Ability.Create(entry, 42, world, config);

        ProbeAbility<int> made = Assert.IsType<ProbeAbility<int>>(ability);
        Assert.Equal(42, made.Owner);
        // Same compares references: the ability must receive the very world and config passed in,
        // not equal copies.
        Assert.Same(world, made.World);
        Assert.Same(config, made.GetConfig());
    }

    /// <summary>
    /// Its constructor keeps the owner, world and config so that the test can read them back; the
    /// action methods do nothing because only construction is under test.
    /// </summary>
    private sealed class ProbeAbility<T> : IAbility
    {
        private readonly IConfig _config;

        public ProbeAbility(T owner, object world, IConfig config)
        {
            Owner = owner;
            World = world;
            _config = config;
        }

        public T Owner { get; }

        public object World { get; }

        public void Activate()
        {
        }

        public void Activate(string[] args)
        {
        }

        public void Activate(int[] args)
        {
        }

        public void Deactivate()
        {
        }

        public void ForceDeactivate()
        {
        }

        public void Reload()
        {
        }

        public IConfig GetConfig() => _config;

        public bool IsActive() => false;

        public bool IsReady() => true;
    }
}
