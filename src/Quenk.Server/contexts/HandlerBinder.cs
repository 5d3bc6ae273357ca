using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quenk.Server.Context;

/// <summary>
/// Binds a handler method to a delegate. A method may take fewer or more specific parameters than the delegate
/// gives (a handler of one request class takes that class). How a method is bound is worked out once per method and
/// delegate type and kept: compiling the converting form takes milliseconds, and every room binds the same handlers.
/// </summary>
internal static class HandlerBinder
{
    // Per method and delegate type: the maker of a bound delegate from its target, or null when the method does not fit.
    private static readonly ConcurrentDictionary<(MethodInfo Method, Type Delegate), Func<object?, Delegate>?> _makers = new();

    // Per class: its handler methods with their attributes, base classes' included, an override counted once.
    private static readonly ConcurrentDictionary<Type, (MethodInfo Method, Attribute Attribute)[]> _handlers = new();

    public static TDelegate? Bind<TDelegate>(object target, MethodInfo method)
        where TDelegate : Delegate
    {
        object? bound = method.IsStatic ? null : target;
        Func<object?, Delegate>? maker = _makers.GetOrAdd((method, typeof(TDelegate)), static (key, first) => MakerOf(key.Method, key.Delegate, first), bound);
        return (TDelegate?)maker?.Invoke(bound);
    }

    /// <summary>The methods of <paramref name="type"/> and its bases that carry attributes, with each of their attributes.</summary>
    public static (MethodInfo Method, Attribute Attribute)[] HandlersOf(Type type) => _handlers.GetOrAdd(type, FindHandlers);

    private static (MethodInfo Method, Attribute Attribute)[] FindHandlers(Type type)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<(MethodInfo, Attribute)>();
        var seen = new HashSet<MethodInfo>();
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo method in t.GetMethods(declared))
            {
                // An override and the method it overrides are one handler.
                if (!seen.Add(method.GetBaseDefinition()))
                {
                    continue;
                }

                foreach (Attribute attribute in method.GetCustomAttributes(false))
                {
                    found.Add((method, attribute));
                }
            }
        }

        return found.ToArray();
    }

    // The first target only tells whether the method binds as it is; the maker keeps nothing of it.
    private static Func<object?, Delegate>? MakerOf(MethodInfo method, Type delegateType, object? firstTarget)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")!;
        ParameterInfo[] given = invoke.GetParameters();
        ParameterInfo[] taken = method.GetParameters();
        if (taken.Length > given.Length || method.IsGenericMethodDefinition)
        {
            return null;
        }

        if (taken.Length == given.Length && FitsDirectly(method, delegateType, firstTarget))
        {
            return target => method.CreateDelegate(delegateType, target);
        }

        var parameters = new ParameterExpression[given.Length];
        for (int i = 0; i < given.Length; i++)
        {
            parameters[i] = Expression.Parameter(given[i].ParameterType);
        }

        var args = new Expression[taken.Length];
        for (int i = 0; i < taken.Length; i++)
        {
            Type want = taken[i].ParameterType;
            Type have = given[i].ParameterType;
            if (!want.IsAssignableFrom(have) && !have.IsAssignableFrom(want))
            {
                return null;
            }

            args[i] = want == have ? parameters[i] : Expression.Convert(parameters[i], want);
        }

        // target => (given parameters) => method((declaring type)target, converted parameters): compiled once, each
        // call of the outer lambda makes only the inner delegate closed over that target.
        ParameterExpression targetParameter = Expression.Parameter(typeof(object), "target");
        Expression? instance = method.IsStatic ? null : Expression.Convert(targetParameter, method.DeclaringType!);
        Expression call = Expression.Call(instance, method, args);
        Type returns = invoke.ReturnType;
        Expression body;
        if (returns == typeof(void))
        {
            body = call;
        }
        else if (method.ReturnType == typeof(void))
        {
            body = Expression.Block(call, Expression.Default(returns));
        }
        else if (returns.IsAssignableFrom(method.ReturnType) || method.ReturnType.IsAssignableFrom(returns))
        {
            body = Expression.Convert(call, returns);
        }
        else
        {
            return null;
        }

        LambdaExpression bound = Expression.Lambda(delegateType, body, parameters);
        return Expression.Lambda<Func<object?, Delegate>>(bound, targetParameter).Compile();
    }

    // Whether the method binds to the delegate as it is (same parameters, a fitting return), with no converting form.
    private static bool FitsDirectly(MethodInfo method, Type delegateType, object? target)
    {
        try
        {
            method.CreateDelegate(delegateType, target);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
