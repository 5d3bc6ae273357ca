namespace Quenk;

/// <summary>
/// Who the work under way is done for: the server sets the peer whose request a handler serves, and it flows with
/// the handler's tasks, timers and callbacks (it is an async-local value). Shared resources (the database's queue)
/// use it to keep one peer's flood from crowding out everyone else's work. 0 means the server's own work.
/// </summary>
public static class WorkOwner
{
    private static readonly AsyncLocal<int> _current = new();

    /// <summary>The owner of the work on this flow; 0 when none was set.</summary>
    public static int Current => _current.Value;

    /// <summary>Sets the owner until the returned scope is disposed, then puts back the one before.</summary>
    public static Scope Enter(int owner)
    {
        int before = _current.Value;
        _current.Value = owner;
        return new Scope(before);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly int _before;

        internal Scope(int before)
        {
            _before = before;
        }

        public void Dispose() => _current.Value = _before;
    }
}
