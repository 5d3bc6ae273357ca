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

    /// <summary>
    /// Runs work for one owner, as <see cref="Enter"/> around it would, without making anything per run. Setting the
    /// async-local value makes a new execution context (and a boxed value, and the same again to put the owner before
    /// back); a peer's requests come at packet rate. So the context that adds the owner to the flow a run starts from
    /// is made once and kept, and made again only when runs start from another flow (the peer moved to another
    /// context's fiber). Execution contexts never change once made, so one may be run on any thread.
    /// </summary>
    public sealed class Flow
    {
        private readonly int _owner;
        private Made? _made;

        public Flow(int owner)
        {
            _owner = owner;
        }

        public int Owner => _owner;

        /// <summary>
        /// Calls <paramref name="callback"/> with <paramref name="state"/> in the current flow with this owner set; what
        /// the callback changes of the flow's async-local values ends with it.
        /// </summary>
        public void Run(ContextCallback callback, object? state)
        {
            ExecutionContext? from = ExecutionContext.Capture();
            if (from == null)
            {
                // The flow is suppressed: nothing made here would reach the work the callback starts anyway.
                using (Enter(_owner))
                {
                    callback(state);
                }

                return;
            }

            Made? made = Volatile.Read(ref _made);
            if (made == null || !ReferenceEquals(made.From, from))
            {
                // Made inside a run of the flow itself, which puts this thread's own context back afterwards: setting
                // the value here directly would leave the thread on a copy, and the next run would not know its flow.
                made = new Made(from, _owner);
                ExecutionContext.Run(from, _make, made);
                Volatile.Write(ref _made, made);
            }

            ExecutionContext.Run(made.Owned!, callback, state);
        }

        private static readonly ContextCallback _make = static state =>
        {
            var made = (Made)state!;
            _current.Value = made.Owner;
            made.Owned = ExecutionContext.Capture();
        };

        private sealed class Made
        {
            public Made(ExecutionContext from, int owner)
            {
                From = from;
                Owner = owner;
            }

            public ExecutionContext From { get; }

            public int Owner { get; }

            public ExecutionContext? Owned { get; set; }
        }
    }
}
