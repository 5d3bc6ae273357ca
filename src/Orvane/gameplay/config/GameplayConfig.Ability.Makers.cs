/*
 * Turns the classes named in the ability table into constructor delegates. Create goes through
 * MakeAbility and GetStrategyByAbility through MakeStrategy; each looks up a cached delegate and,
 * when its key is new, compiles one from an expression tree. The caches are static, so matches
 * share them, and concurrent, so lookups may come from several threads.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;

namespace Orvane.Gameplay;

public static partial class GameplayConfig
{
    public static partial class Ability
    {
        // Each ability class's constructor (owner, world, config) and each strategy class's (bot), compiled once per
        // class: every new match makes its characters' abilities and its bots' strategies, and making them by
        // reflection cost a closed generic type, an argument array and the constructor's look-up every time.
        private static readonly ConcurrentDictionary<(System.Type Open, System.Type Owner), Func<object?, object, IConfig, IAbility>> _abilityMakers = new();
        private static readonly ConcurrentDictionary<System.Type, Func<AI.CharacterAI, AI.StrategyLogic.Strategy>> _strategyMakers = new();

        /// <summary>
        /// The key uses the compile-time type T, not the owner's runtime class, so one ability
        /// class has a separate delegate for each T it is requested with.
        /// </summary>
        private static IAbility MakeAbility<T>(System.Type open, T owner, object gameWorld, IConfig config) =>
            _abilityMakers.GetOrAdd((open, typeof(T)), static key => CompileAbility(key.Open, key.Owner))(owner, gameWorld, config);

        private static AI.StrategyLogic.Strategy MakeStrategy(System.Type strategyClass, AI.CharacterAI bot) =>
            _strategyMakers.GetOrAdd(strategyClass, static type => CompileStrategy(type))(bot);

        /// <summary>
        /// Closes the open class over the owner type, so CatchThrow&lt;&gt; with owner X becomes
        /// CatchThrow&lt;X&gt;. Two threads missing the same key may both compile, but only one
        /// delegate is stored; a throw stores nothing.
        /// </summary>
        private static Func<object?, object, IConfig, IAbility> CompileAbility(System.Type open, System.Type owner)
        {
            System.Type closed = open.MakeGenericType(owner);
            // Only the parameter count and the first type are checked here, and only public
            // constructors are seen.
            System.Reflection.ConstructorInfo constructor = Array.Find(closed.GetConstructors(), c => c.GetParameters() is { Length: 3 } p && p[0].ParameterType.IsAssignableFrom(owner))
                ?? throw new InvalidOperationException(closed + " has no constructor (owner, world, config).");
            System.Reflection.ParameterInfo[] parameters = constructor.GetParameters();
            ParameterExpression ownerArg = Expression.Parameter(typeof(object), "owner");
            ParameterExpression worldArg = Expression.Parameter(typeof(object), "world");
            ParameterExpression configArg = Expression.Parameter(typeof(IConfig), "config");
            // The delegate takes the world as object, so these casts run on each call: a world of
            // the wrong class throws InvalidCastException when the ability is made, not at
            // compilation.
            NewExpression made = Expression.New(
                constructor,
                Expression.Convert(ownerArg, parameters[0].ParameterType),
                Expression.Convert(worldArg, parameters[1].ParameterType),
                Expression.Convert(configArg, parameters[2].ParameterType));
            return Expression.Lambda<Func<object?, object, IConfig, IAbility>>(Expression.Convert(made, typeof(IAbility)), ownerArg, worldArg, configArg).Compile();
        }

        private static Func<AI.CharacterAI, AI.StrategyLogic.Strategy> CompileStrategy(System.Type strategyClass)
        {
            // A strategy class without a public constructor for the bot fails on its first
            // request, not at startup.
            System.Reflection.ConstructorInfo constructor = strategyClass.GetConstructor(new[] { typeof(AI.CharacterAI) })
                ?? throw new InvalidOperationException(strategyClass + " has no constructor (bot).");
            ParameterExpression botArg = Expression.Parameter(typeof(AI.CharacterAI), "bot");
            NewExpression made = Expression.New(constructor, botArg);
            return Expression.Lambda<Func<AI.CharacterAI, AI.StrategyLogic.Strategy>>(Expression.Convert(made, typeof(AI.StrategyLogic.Strategy)), botArg).Compile();
        }
    }
}
