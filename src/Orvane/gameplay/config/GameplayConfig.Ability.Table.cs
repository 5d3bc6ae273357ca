using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;
using Quenk;

namespace Orvane.Gameplay;

public static partial class GameplayConfig
{
    public static partial class Ability
    {
        // Indexed by ability id. The config class column holds the ability's config class (made with no arguments),
        // the ability class column its open generic class (generic on its owner), the strategy column the bot's
        // strategy class (null until written, and for abilities bots never use); an ability without a class is
        // not created.
        private static readonly Entry?[] _entries =
        {
            null,
            new(Names.CatchThrow, ConfigNames.ability_\u0441atch_throw, typeof(CatchThrowConfig), typeof(Abilitys.CatchThrow<>), typeof(AI.StrategyLogic.CatchThrowStrategy)),
            new(Names.Dash, ConfigNames.ability_dash, typeof(DashConfig), typeof(Abilitys.Dash<>), typeof(AI.StrategyLogic.DashStrategy)),
            new(Names.JumpForward, ConfigNames.ability_jump_forward, typeof(JumpForwardConfig), typeof(Abilitys.JumpForward<>), typeof(AI.StrategyLogic.JumpForwardStrategy)),
            new(Names.HomeTeleport, ConfigNames.ability_home_teleport, typeof(HomeTeleportConfig), typeof(Abilitys.HomeTeleport<>), typeof(AI.StrategyLogic.HomeTeleportStrategy)),
            new(Names.GetOverHere, ConfigNames.ability_getoverhere, typeof(GetOverHereConfig), typeof(Abilitys.GetOverHere<>), null),
            new(Names.Stun, ConfigNames.ability_stun, typeof(StunConfig), typeof(Abilitys.Stun<>), null),
            new(Names.GravityPoint, ConfigNames.ability_gravitypoint, typeof(GravityPointConfig), typeof(Abilitys.GravityPoint<>), typeof(AI.StrategyLogic.GravityPointStrategy)),
            new(Names.Fallout, ConfigNames.ability_fallout, typeof(FalloutConfig), typeof(Abilitys.Fallout<>), typeof(AI.StrategyLogic.FalloutStrategy)),
            new(Names.FastBallCarrying, ConfigNames.ability_fastball_carrying, typeof(FastBallCarryingConfig), typeof(Abilitys.FastBallCarrying<>), typeof(AI.StrategyLogic.FastBallCarryingStrategy)),
            new(Names.IncreaseBallSize, ConfigNames.ability_increase_ball_size, typeof(IncreaseBallSizeConfig), typeof(Abilitys.IncreaseBallSize<>), null),
            new(Names.FreezeBall, ConfigNames.ability_freeze_ball, typeof(FreezeBallConfig), typeof(Abilitys.FreezeBall<>), null),
            new(Names.HideBall, ConfigNames.ability_hide_ball, typeof(HideBallConfig), typeof(Abilitys.HideBall<>), null),
            new(Names.HideMe, ConfigNames.ability_hide_me, typeof(HideMeConfig), typeof(Abilitys.HideMe<>), null),
            new(Names.FreezeClosedCharacter, ConfigNames.ability_freeze_closed_character, typeof(FreezeClosedCharacterConfig), typeof(Abilitys.FreezeClosedCharacter<>), null),
            new(Names.HoldTheGoal, ConfigNames.ability_hold_the_goal, typeof(HoldTheGoalConfig), typeof(Abilitys.HoldTheGoal<>), typeof(AI.StrategyLogic.HoldTheGoalStrategy)),
            new(Names.AdditionalJumps, ConfigNames.ability_additional_jumps, typeof(AdditionalJumpsConfig), typeof(Abilitys.AdditionalJumps<>), null),
            new(Names.DashToCharacter, ConfigNames.ability_dash_to_character, typeof(DashToCharacterConfig), typeof(Abilitys.DashToCharacter<>), null),
            new(Names.ReverseGravityPoint, ConfigNames.ability_reverse_gravity_point, typeof(ReverseGravityPointConfig), typeof(Abilitys.ReverseGravityPoint<>), null),
            new(Names.StaticClone, ConfigNames.ability_static_clone, typeof(StaticCloneConfig), typeof(Abilitys.StaticClone<>), null),
            new(Names.PortableTeleportPoint, ConfigNames.ability_portable_teleport_point, typeof(PortableTeleportPointConfig), typeof(Abilitys.PortableTeleportPoint<>), null),
            new(Names.Punch, ConfigNames.ability_punch, typeof(PunchConfig), typeof(Abilitys.Punch<>), typeof(AI.StrategyLogic.PunchStrategy)),
            new(Names.Toss, ConfigNames.ability_toss, typeof(TossConfig), typeof(Abilitys.Toss<>), typeof(AI.StrategyLogic.TossStrategy)),
            new(Names.MoveThroughBall, ConfigNames.ability_move_through_ball, typeof(MoveThroughBallConfig), typeof(Abilitys.MoveThroughBall<>), typeof(AI.StrategyLogic.MoveThroughBallStrategy)),
            new(Names.SwapBall, ConfigNames.ability_swap_ball, typeof(SwapBallConfig), typeof(Abilitys.SwapBall<>), typeof(AI.StrategyLogic.SwapBallStrategy)),
        };

        /// <summary>The row of that ability id, or null for None and unknown ids.</summary>
        public static Entry? GetEntry(Names abilityName)
        {
            int index = (int)abilityName;
            return index < _entries.Length ? _entries[index] : null;
        }

        /// <summary>The class of the bot strategy for that ability, or null where there is none.</summary>
        public static System.Type? GetStrategyClass(Names abilityName) => GetEntry(abilityName)?.StrategyClass;

        /// <summary>A new strategy of the bot for that ability, or null for an ability bots do not use.</summary>
        public static AI.StrategyLogic.Strategy? GetStrategyByAbility(Names abilityName, AI.CharacterAI bot)
        {
            System.Type? strategyClass = GetEntry(abilityName)?.StrategyClass;
            return strategyClass == null ? null : MakeStrategy(strategyClass, bot);
        }

        /// <summary>The config name of that ability, or null.</summary>
        public static string? GetConfigName(Names abilityName) => GetEntry(abilityName)?.ConfigName.ToString();

        /// <summary>The ability's config from the folder's set (or the main one); null for an id without a row.</summary>
        public static IConfig? GetConfig(Names abilityName, string? folder)
        {
            Entry? entry = GetEntry(abilityName);
            return entry == null ? null : GameplayConfig.GetConfig(entry.ConfigName, folder);
        }

        /// <summary>
        /// Creates the ability of that id for <paramref name="owner"/>, with <paramref name="config"/> or, when null, the main config.
        /// Null when no config is loaded or the id has no ability class.
        /// </summary>
        public static IAbility? Get<T>(Names abilityName, T owner, object gameWorld, IConfig? config)
        {
            config ??= GetConfig(abilityName, null);
            if (config == null)
            {
                Log.Warning("Can't create ability. Ability config not loaded! ");
                return null;
            }

            Entry? entry = GetEntry(abilityName);
            return entry == null ? null : Create(entry, owner, gameWorld, config);
        }

        internal static IAbility? Create<T>(Entry entry, T owner, object gameWorld, IConfig config)
        {
            if (entry.AbilityClass == null)
            {
                return null;
            }

            return MakeAbility(entry.AbilityClass, owner, gameWorld, config);
        }

        /// <summary>One row of the ability table.</summary>
        /// <param name="Ability">The ability id.</param>
        /// <param name="ConfigName">Name of its config.</param>
        /// <param name="ConfigClass">Its config class, made with no arguments; null until written.</param>
        /// <param name="AbilityClass">Its class, open generic on the owner, constructed with (owner, world, config); null until written.</param>
        /// <param name="StrategyClass">The bot strategy for it, constructed with the bot character; null where there is none.</param>
        public sealed record Entry(Names Ability, ConfigNames ConfigName, System.Type? ConfigClass, System.Type? AbilityClass, System.Type? StrategyClass);
    }
}
