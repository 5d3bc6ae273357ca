using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Emit;
using Quenk.Network.GameServer;

namespace Quenk.Server.Context;

/// <summary>
/// Binds a handler method to a delegate. A method may take fewer or more specific parameters than the delegate
/// gives (a handler of one request class takes that class). How a method is bound is worked out once per method and
/// delegate type and kept, as compiled code: every room binds the same handlers, and binding one is then a delegate's
/// making, with no reflection. A request handler is not bound at all: it is called open, with its target.
/// </summary>
internal static class HandlerBinder
{
    // Per method and delegate type: the maker of a bound delegate from its target, or null when the method does not fit.
    private static readonly ConcurrentDictionary<(MethodInfo Method, Type Delegate), Func<object?, Delegate>?> _makers = new();

    // Per class: its handler methods with their attributes, base classes' included, an override counted once.
    private static readonly ConcurrentDictionary<Type, (MethodInfo Method, Attribute Attribute)[]> _handlers = new();

    // Per request handler method: the call of it on a target given with the request, or null when it does not fit.
    private static readonly ConcurrentDictionary<MethodInfo, Func<object, INetworkRequest, IClientPeer, INetworkResponse?>?> _openRequests = new();

    // Per update handler method: whether it takes the elapsed milliseconds (true), nothing (false), or neither (null).
    private static readonly ConcurrentDictionary<MethodInfo, bool?> _updateShapes = new();

    public static TDelegate? Bind<TDelegate>(object target, MethodInfo method)
        where TDelegate : Delegate
    {
        object? bound = method.IsStatic ? null : target;
        Func<object?, Delegate>? maker = _makers.GetOrAdd((method, typeof(TDelegate)), static (key, first) => MakerOf(key.Method, key.Delegate, first), bound);
        return (TDelegate?)maker?.Invoke(bound);
    }

    /// <summary>
    /// <paramref name="method"/> as a request handler called on the target given first; null when it cannot take
    /// (request, peer) or fewer of them.
    /// </summary>
    public static Func<object, INetworkRequest, IClientPeer, INetworkResponse?>? OpenRequest(MethodInfo method) =>
        _openRequests.GetOrAdd(method, static m => (Func<object, INetworkRequest, IClientPeer, INetworkResponse?>?)OpenOf(m, typeof(Func<object, INetworkRequest, IClientPeer, INetworkResponse?>)));

    /// <summary>Whether an update handler takes the elapsed milliseconds (true) or nothing (false); null for any other parameter list.</summary>
    public static bool? TakesElapsed(MethodInfo method) => _updateShapes.GetOrAdd(method, static m =>
    {
        ParameterInfo[] parameters = m.GetParameters();
        return parameters.Length == 0 ? false : parameters.Length == 1 && parameters[0].ParameterType == typeof(int) ? true : null;
    });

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
        if (method.IsGenericMethodDefinition || method.GetParameters().Length > invoke.GetParameters().Length)
        {
            return null;
        }

        if (SameSignature(method, invoke))
        {
            return EmitMaker(method, delegateType);
        }

        // target => (given parameters) => method((declaring type)target, converted parameters): compiled once, each
        // call of the outer lambda makes only the inner delegate closed over that target.
        ParameterExpression targetParameter = Expression.Parameter(typeof(object), "target");
        LambdaExpression? bound = CallOf(method, delegateType, method.IsStatic ? null : Expression.Convert(targetParameter, method.DeclaringType!), null);
        if (bound != null)
        {
            return Expression.Lambda<Func<object?, Delegate>>(bound, targetParameter).Compile();
        }

        if (FitsDirectly(method, delegateType, firstTarget))
        {
            return target => method.CreateDelegate(delegateType, target);
        }

        return null;
    }

    // (object target, given parameters) => method((declaring type)target, converted parameters), for an open
    // delegate type whose first parameter is the target.
    private static Delegate? OpenOf(MethodInfo method, Type openType)
    {
        if (method.IsGenericMethodDefinition)
        {
            return null;
        }

        ParameterExpression targetParameter = Expression.Parameter(typeof(object), "target");
        LambdaExpression? call = CallOf(method, openType, method.IsStatic ? null : Expression.Convert(targetParameter, method.DeclaringType!), targetParameter);
        return call?.Compile();
    }

    /// <summary>
    /// A lambda of <paramref name="delegateType"/> calling <paramref name="method"/> on <paramref name="instance"/> with
    /// the lambda's parameters converted to the method's (the first one being <paramref name="openTarget"/> when the
    /// delegate takes its target), or null when they do not fit.
    /// </summary>
    private static LambdaExpression? CallOf(MethodInfo method, Type delegateType, Expression? instance, ParameterExpression? openTarget)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")!;
        ParameterInfo[] all = invoke.GetParameters();
        int skip = openTarget == null ? 0 : 1;
        ParameterInfo[] taken = method.GetParameters();
        if (taken.Length > all.Length - skip)
        {
            return null;
        }

        var parameters = new ParameterExpression[all.Length];
        if (openTarget != null)
        {
            parameters[0] = openTarget;
        }

        for (int i = skip; i < all.Length; i++)
        {
            parameters[i] = Expression.Parameter(all[i].ParameterType);
        }

        var args = new Expression[taken.Length];
        for (int i = 0; i < taken.Length; i++)
        {
            Type want = taken[i].ParameterType;
            Type have = all[i + skip].ParameterType;
            if (!want.IsAssignableFrom(have) && !have.IsAssignableFrom(want))
            {
                return null;
            }

            args[i] = want == have ? parameters[i + skip] : Expression.Convert(parameters[i + skip], want);
        }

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

        return Expression.Lambda(delegateType, body, parameters);
    }

    private static bool SameSignature(MethodInfo method, MethodInfo invoke)
    {
        ParameterInfo[] taken = method.GetParameters();
        ParameterInfo[] given = invoke.GetParameters();
        if (taken.Length != given.Length || method.ReturnType != invoke.ReturnType || method.DeclaringType == null || method.DeclaringType.IsValueType)
        {
            return false;
        }

        for (int i = 0; i < taken.Length; i++)
        {
            if (taken[i].ParameterType != given[i].ParameterType || taken[i].ParameterType.IsByRef)
            {
                return false;
            }
        }

        return true;
    }

    // target => new TDelegate(target, &method), as the compiler makes a method group's delegate: one object, no
    // reflection. The method is the one the target's own class has (the handlers are found per class), so it is
    // called as it is, not looked up again.
    private static Func<object?, Delegate> EmitMaker(MethodInfo method, Type delegateType)
    {
        var maker = new DynamicMethod("Bind" + method.Name, typeof(Delegate), new[] { typeof(object) }, method.Module, skipVisibility: true);
        ILGenerator il = maker.GetILGenerator();
        if (method.IsStatic)
        {
            il.Emit(OpCodes.Ldnull);
        }
        else
        {
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, method.DeclaringType!);
        }

        il.Emit(OpCodes.Ldftn, method);
        il.Emit(OpCodes.Newobj, delegateType.GetConstructor(new[] { typeof(object), typeof(IntPtr) })!);
        il.Emit(OpCodes.Ret);
        return (Func<object?, Delegate>)maker.CreateDelegate(typeof(Func<object?, Delegate>));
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
