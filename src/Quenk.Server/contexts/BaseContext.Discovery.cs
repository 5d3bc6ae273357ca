using System.Collections.Concurrent;
using System.Reflection;
using Quenk.Network.GameServer;

namespace Quenk.Server.Context;

public partial class BaseContext
{
    private readonly List<IContextComponent> _components = new();

    // The request handlers of this class of context with its components, shared by every context of it; null before Init.
    private RequestTable? _requests;
    private readonly List<IDisposable> _updates = new();

    // Per context class: its fields (its bases' included, most derived first) that can hold a component. Every room
    // is one class, so the look-up is made once, not per room.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _componentFields = new();

    /// <summary>The components found at initialisation.</summary>
    public IReadOnlyList<IContextComponent> Components => _components;

    /// <summary>
    /// Binds the handler methods of the context, then finds its components and binds theirs; their request handlers
    /// are those of the class's table, called on this context and its components.
    /// </summary>
    public virtual void Init()
    {
        BindHandlers(this);
        foreach (FieldInfo field in _componentFields.GetOrAdd(GetType(), ComponentFieldsOf))
        {
            if (field.GetValue(this) is not IContextComponent component || _components.Contains(component))
            {
                continue;
            }

            _components.Add(component);
            component.Init(this);
            BindHandlers(component);
        }

        _requests = RequestTable.For(this, _components);
        foreach (string refusal in _requests.Refusals)
        {
            Log.Error(refusal);
        }
    }

    /// <summary>The target of a request handler of the table: the context itself, or one of its components.</summary>
    private object RequestTarget(int index) => index == 0 ? this : _components[index - 1];

    private static FieldInfo[] ComponentFieldsOf(Type contextType)
    {
        var found = new List<FieldInfo>();
        for (Type? type = contextType; type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(IContextComponent).IsAssignableFrom(field.FieldType))
                {
                    found.Add(field);
                }
            }
        }

        return found.ToArray();
    }

    /// <summary>Binds an attribute the base context does not know; nothing in the base.</summary>
    protected virtual void InitCustomHandlers(object target, MethodInfo method, Attribute attribute)
    {
    }

    [UpdateHandler(UpdateResponsesPeriod)]
    private void UpdateResponses() => UpdateHeldResponses(UpdateResponsesPeriod);

    private void BindHandlers(object target)
    {
        foreach ((MethodInfo method, Attribute attribute) in HandlerBinder.HandlersOf(target.GetType()))
        {
            BindHandler(target, method, attribute);
        }
    }

    private void BindHandler(object target, MethodInfo method, Attribute attribute)
    {
        switch (attribute)
        {
            case UpdateHandlerAttribute update:
                BindUpdate(target, method, update);
                break;
            case RequestHandlerAttribute:
                // Called open from the class's table.
                break;
            case OnStartContextHandlerAttribute:
                OnStartContext += BindOrReport<Action>(target, method);
                break;
            case OnStopContextHandlerAttribute:
                OnStopContext += BindOrReport<Action>(target, method);
                break;
            case OnResetContextHandlerAttribute:
                OnResetContext += BindOrReport<Action>(target, method);
                break;
            case OnTerminateContextHandlerAttribute:
                OnTerminateContext += BindOrReport<Action>(target, method);
                break;
            case OnPeerJoinedHandlerAttribute:
                OnPeerJoined += BindOrReport<Action<IClientPeer, object[]?>>(target, method);
                break;
            case OnPeerLeftHandlerAttribute:
                OnPeerLeft += BindOrReport<Action<IClientPeer>>(target, method);
                break;
            case OnPeerDisconnectedHandlerAttribute:
                OnPeerDisconnected += BindOrReport<Action<IClientPeer>>(target, method);
                break;
            default:
                InitCustomHandlers(target, method, attribute);
                break;
        }
    }

    private void BindUpdate(object target, MethodInfo method, UpdateHandlerAttribute update)
    {
        bool? takesElapsed = HandlerBinder.TakesElapsed(method);
        if (takesElapsed == true)
        {
            Action<int>? withElapsed = HandlerBinder.Bind<Action<int>>(target, method);
            if (withElapsed != null)
            {
                _updates.Add(Fiber.ScheduleOnInterval(withElapsed, update.UpdatePeriod, update.UpdatePeriod, update.Accurate));
                return;
            }
        }
        else if (takesElapsed == false)
        {
            Action? plain = HandlerBinder.Bind<Action>(target, method);
            if (plain != null)
            {
                _updates.Add(Fiber.ScheduleOnInterval(plain, update.UpdatePeriod, update.UpdatePeriod, update.Accurate));
                return;
            }
        }

        Log.Error("Parameter of UpdateHandler funсtion must be int or empty");
    }

    private static TDelegate? BindOrReport<TDelegate>(object target, MethodInfo method)
        where TDelegate : Delegate
    {
        TDelegate? bound = HandlerBinder.Bind<TDelegate>(target, method);
        if (bound == null)
        {
            Log.Error("Handler " + method.DeclaringType?.Name + "." + method.Name + " does not fit " + typeof(TDelegate).Name);
        }

        return bound;
    }
}
