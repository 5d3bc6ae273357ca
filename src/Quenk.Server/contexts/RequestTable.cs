using System.Collections.Concurrent;
using System.Reflection;
using Quenk.Network.GameServer;

namespace Quenk.Server.Context;

/// <summary>
/// The request handlers of one class of context with the classes of its components, by operation code: each an
/// open call and the index of its target (0 the context, i its i-th component). Made once for the class and shared
/// by every context of it, which finds its targets itself: a room binds no request handler of its own.
/// </summary>
internal sealed class RequestTable
{
    // Per context class, the table of its last context's component classes (every room of a class has the same).
    private static readonly ConcurrentDictionary<Type, RequestTable> _byContext = new();

    private readonly Type[] _targets;
    private readonly Slot[] _slots = new Slot[byte.MaxValue + 1];

    private RequestTable(Type[] targets)
    {
        _targets = targets;
        var refusals = new List<string>();
        for (int target = 0; target < targets.Length; target++)
        {
            foreach ((MethodInfo method, Attribute attribute) in HandlerBinder.HandlersOf(targets[target]))
            {
                if (attribute is not RequestHandlerAttribute request)
                {
                    continue;
                }

                byte code = request.OperationCode;
                if (_slots[code].Handler != null)
                {
                    refusals.Add("OperationCode = " + code + "  allready registered");
                    continue;
                }

                Func<object, INetworkRequest, IClientPeer, INetworkResponse?>? handler = HandlerBinder.OpenRequest(method);
                if (handler == null)
                {
                    refusals.Add("Request handler " + method.DeclaringType?.Name + "." + method.Name + " must take (request, peer)");
                    continue;
                }

                _slots[code] = new Slot(target, handler);
            }
        }

        Refusals = refusals.ToArray();
    }

    /// <summary>Handlers not taken (a second one of a code, one that cannot take a request), told at each context's start.</summary>
    public string[] Refusals { get; }

    /// <summary>The handler of <paramref name="code"/>; its <see cref="Slot.Handler"/> is null when there is none.</summary>
    public Slot this[byte code] => _slots[code];

    /// <summary>The table of <paramref name="context"/>'s class with these components' classes.</summary>
    public static RequestTable For(BaseContext context, IReadOnlyList<IContextComponent> components)
    {
        Type type = context.GetType();
        if (_byContext.TryGetValue(type, out RequestTable? table) && table.Fits(type, components))
        {
            return table;
        }

        var targets = new Type[components.Count + 1];
        targets[0] = type;
        for (int i = 0; i < components.Count; i++)
        {
            targets[i + 1] = components[i].GetType();
        }

        table = new RequestTable(targets);
        _byContext[type] = table;
        return table;
    }

    private bool Fits(Type context, IReadOnlyList<IContextComponent> components)
    {
        if (_targets.Length != components.Count + 1 || _targets[0] != context)
        {
            return false;
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (_targets[i + 1] != components[i].GetType())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A request handler called open, on the target of its index.</summary>
    public readonly record struct Slot(int Target, Func<object, INetworkRequest, IClientPeer, INetworkResponse?>? Handler);
}
