using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace Quenk;

/// <summary>
/// A handler taking one <typeparamref name="T"/>, held without keeping its owner alive. The owner is the
/// handler's target object, or for a lambda the object it captured as <c>this</c>. The delegate itself is
/// kept alive by its owner (an ephemeron), so a closure subscribed by a live object keeps working however
/// short-lived the closure object is, and goes when its owner goes. A handler without an owner (a static
/// method, a lambda that captured no object, a multicast delegate) is held strongly by this entry.
/// </summary>
public sealed class WeakDelegate<T>
{
    private readonly bool _isStaticMethod;
    private readonly MethodInfo _methodInfo;
    private Action<T>? _strongHandler;

    // Target: the owner, held weakly. Dependent: the handler, reachable exactly as long as the owner is.
    private DependentHandle _targetRef;
    private bool _isSet;

    public WeakDelegate(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _methodInfo = handler.Method;
        _isStaticMethod = handler.Target == null;
        _isSet = true;

        object? owner = handler.GetInvocationList().Length == 1 && handler.Target != null ? FindOwner(handler.Target) : null;
        if (owner == null)
        {
            _strongHandler = handler;
            // Only a dependent handle needs freeing; most handlers never reach the finalizer queue.
            GC.SuppressFinalize(this);
        }
        else
        {
            _targetRef = new DependentHandle(owner, handler);
        }
    }

    ~WeakDelegate()
    {
        if (_targetRef.IsAllocated)
        {
            _targetRef.Dispose();
        }
    }

    /// <summary>True when the handler has no target object.</summary>
    public bool IsStaticMethod => _isStaticMethod;

    /// <summary>The method that is called.</summary>
    public MethodInfo Method => _methodInfo;

    /// <summary>True while the handler can still be called: it is set and its owner lives.</summary>
    public bool IsAlive => _isSet && (_strongHandler != null || (_targetRef.IsAllocated && _targetRef.Target != null));

    /// <summary>Calls the handler with <paramref name="arg"/>; false (and the entry cleared) when its owner is gone.</summary>
    public bool Invoke(T arg)
    {
        if (!_isSet)
        {
            return false;
        }

        Action<T>? handler = _strongHandler;
        if (handler == null && _targetRef.IsAllocated)
        {
            (object? owner, object? dependent) = _targetRef.TargetAndDependent;
            handler = owner != null ? dependent as Action<T> : null;
        }

        if (handler == null)
        {
            Clear();
            return false;
        }

        handler(arg);
        return true;
    }

    /// <summary>True when this entry still holds <paramref name="handler"/>.</summary>
    public bool Holds(Action<T> handler)
    {
        if (!_isSet)
        {
            return false;
        }

        object? current = _strongHandler ?? (_targetRef.IsAllocated ? _targetRef.Dependent : null);
        return current is Action<T> held && held.Equals(handler);
    }

    /// <summary>Forgets the handler; further calls do nothing.</summary>
    public void Clear()
    {
        _isSet = false;
        _strongHandler = null;
        if (_targetRef.IsAllocated)
        {
            _targetRef.Dispose();
#pragma warning disable CA1816 // once the handle is freed there is nothing left for the finalizer to free
            GC.SuppressFinalize(this);
#pragma warning restore CA1816
        }
    }

    private static object? FindOwner(object target)
    {
        if (!target.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            return target;
        }

        // A lambda's target is a compiler-made closure object that only the delegate references; its
        // owner is the object it captured as "this", directly or through the closure of an outer scope.
        object? current = target;
        for (int depth = 0; depth < 8 && current != null; depth++)
        {
            object? outer = null;
            foreach (FieldInfo field in current.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (field.FieldType.IsValueType || field.GetValue(current) is not object value)
                {
                    continue;
                }

                if (field.Name.EndsWith("__this", StringComparison.Ordinal))
                {
                    return value;
                }

                if (outer == null && value.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false))
                {
                    outer = value;
                }
            }

            current = outer;
        }

        return null;
    }
}
