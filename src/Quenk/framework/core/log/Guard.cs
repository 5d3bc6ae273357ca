namespace Quenk;

/// <summary>
/// The one failure path: runs handlers and logs what they throw once, as one error line that names what the
/// handler belongs to (a context, a peer, a pool) and carries the exception, its inner ones and the stack.
/// </summary>
public static class Guard
{
    /// <summary>Logs <paramref name="ex"/> as one error line: "<paramref name="owner"/>: " and the exception.</summary>
    public static void Report(Exception ex, string owner, Log.Type type = Log.Type.Server) =>
        Log.Error(owner + ": " + ex, type);

    /// <summary>Runs <paramref name="handler"/>; false, with the exception reported, when it throws.</summary>
    public static bool Run(Action handler, string owner, Log.Type type = Log.Type.Server)
    {
        try
        {
            handler();
            return true;
        }
        catch (Exception ex)
        {
            Report(ex, owner, type);
            return false;
        }
    }

    /// <summary>
    /// Calls every subscriber of <paramref name="handlers"/> under its own guard, so one that throws does not silence the
    /// rest. The invocation list is walked in place: a context raises its join, leave and disconnection handlers (a few
    /// components each) for every player that passes through it, and the list copied out was an array per raise.
    /// </summary>
    public static void RaiseEach(Action? handlers, string owner, Log.Type type = Log.Type.Server)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (Action handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Report(ex, owner, type);
            }
        }
    }

    /// <summary>As the plain form, with one argument.</summary>
    public static void RaiseEach<T>(Action<T>? handlers, T arg, string owner, Log.Type type = Log.Type.Server)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (Action<T> handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(arg);
            }
            catch (Exception ex)
            {
                Report(ex, owner, type);
            }
        }
    }

    /// <summary>As the plain form, with two arguments.</summary>
    public static void RaiseEach<T1, T2>(Action<T1, T2>? handlers, T1 arg1, T2 arg2, string owner, Log.Type type = Log.Type.Server)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (Action<T1, T2> handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(arg1, arg2);
            }
            catch (Exception ex)
            {
                Report(ex, owner, type);
            }
        }
    }
}
