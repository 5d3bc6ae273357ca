using System.Linq.Expressions;
using System.Reflection;

namespace Quenk.Server.Context;

/// <summary>
/// Binds a handler method to a delegate once, at initialisation. A method may take fewer or more
/// specific parameters than the delegate gives (a handler of one request class takes that class).
/// </summary>
internal static class HandlerBinder
{
    public static TDelegate? Bind<TDelegate>(object target, MethodInfo method)
        where TDelegate : Delegate
    {
        MethodInfo invoke = typeof(TDelegate).GetMethod("Invoke")!;
        ParameterInfo[] given = invoke.GetParameters();
        ParameterInfo[] taken = method.GetParameters();
        if (taken.Length > given.Length || method.IsGenericMethodDefinition)
        {
            return null;
        }

        if (taken.Length == given.Length)
        {
            try
            {
                return method.CreateDelegate<TDelegate>(method.IsStatic ? null : target);
            }
            catch (ArgumentException)
            {
                // Parameter types differ: fall through to the converting form.
            }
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

        Expression? instance = method.IsStatic ? null : Expression.Convert(Expression.Constant(target), method.DeclaringType!);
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

        return Expression.Lambda<TDelegate>(body, parameters).Compile();
    }
}
