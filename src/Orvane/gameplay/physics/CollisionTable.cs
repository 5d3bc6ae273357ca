using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Orvane.Gameplay.Units;

/// <summary>A contact handler of a <see cref="CollisionTable"/>: it gets the owner of the controller that met the contact first.</summary>
public delegate void SharedCollisionDelegate(object owner, object a, object b, Contact c);

/// <summary>A shared handler, its name for the log, and whether the engine's fixture order must be swapped for it.</summary>
public readonly record struct SharedCollisionDelegateInfo(SharedCollisionDelegate Handler, string Name, bool NeedFlipArgs);

/// <summary>
/// Begin- and end-of-contact handlers per pair of categories, made once and then shared by every controller of one
/// kind of owner (each match world): the handlers take the owner as an argument instead of each world binding its
/// own delegates and tables. Sealed before its first use; a sealed table is only read, from any thread.
/// </summary>
public sealed class CollisionTable
{
    private readonly Dictionary<ulong, SharedCollisionDelegateInfo> _start = new();
    private readonly Dictionary<ulong, SharedCollisionDelegateInfo> _end = new();
    private bool _sealed;

    /// <summary>One handler per pair and table; a second registration of the same pair throws.</summary>
    public void RegisterStartHandler(uint collisionCategoryA, uint collisionCategoryB, SharedCollisionDelegate handler, string name) =>
        Add(_start, collisionCategoryA, collisionCategoryB, handler, name);

    public void RegisterEndHandler(uint collisionCategoryA, uint collisionCategoryB, SharedCollisionDelegate handler, string name) =>
        Add(_end, collisionCategoryA, collisionCategoryB, handler, name);

    /// <summary>No registration after this; the table is then safe to read from every thread at once.</summary>
    public CollisionTable Seal()
    {
        _sealed = true;
        return this;
    }

    public bool IsSealed => _sealed;

    internal bool TryGetStart(ulong pair, out SharedCollisionDelegateInfo info) => _start.TryGetValue(pair, out info);

    internal bool TryGetEnd(ulong pair, out SharedCollisionDelegateInfo info) => _end.TryGetValue(pair, out info);

    internal bool HasStart(ulong pair) => _start.ContainsKey(pair);

    internal bool HasEnd(ulong pair) => _end.ContainsKey(pair);

    private void Add(Dictionary<ulong, SharedCollisionDelegateInfo> table, uint a, uint b, SharedCollisionDelegate handler, string name)
    {
        if (_sealed)
        {
            throw new InvalidOperationException("A sealed collision table takes no more handlers.");
        }

        table.Add(CollisionController.GetHash(a, b), new SharedCollisionDelegateInfo(handler, name, CollisionController.NeedFlipArgs(a, b)));
    }
}
