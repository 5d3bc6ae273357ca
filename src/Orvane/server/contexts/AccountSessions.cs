using Orvane.Network;
using Quenk;
using Quenk.Server;

namespace Orvane.Server.Context;

/// <summary>
/// One account, one session: the actor that holds each logged-in account. A login of an account held by
/// another live actor ends the older session first, so one balance is never spent from two connections.
/// </summary>
public sealed class AccountSessions
{
    /// <summary>How long a told session keeps its connection, so the notice travels before the close.</summary>
    public const long KICK_GRACE_MS = 250;

    private readonly object _lock = new();
    private readonly Dictionary<long, Actor> _byAccount = new();

    /// <summary>Runs an action after a delay in milliseconds (the lobby's fiber); without one the close follows the notice at once.</summary>
    public Func<Action, long, IDisposable>? Scheduler { get; set; }

    /// <summary>Accounts logged in now.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _byAccount.Count;
            }
        }
    }

    /// <summary>
    /// Makes <paramref name="actor"/> the holder of the account. The older holder, if any, serves nothing more from
    /// this moment; it is told, and its connection closes a moment later. Its disposal does not release the account
    /// from the new holder.
    /// </summary>
    public void Claim(long accountId, Actor actor)
    {
        Actor? older;
        lock (_lock)
        {
            _byAccount.TryGetValue(accountId, out older);
            if (ReferenceEquals(older, actor))
            {
                return;
            }

            _byAccount[accountId] = actor;
        }

        actor.Disposed += a => Release(accountId, a);
        if (actor.IsDisposed)
        {
            Release(accountId, actor);
        }

        if (older != null)
        {
            EndSession(older, accountId);
        }
    }

    /// <summary>The actor holding the account, or null.</summary>
    public Actor? Holder(long accountId)
    {
        lock (_lock)
        {
            return _byAccount.GetValueOrDefault(accountId);
        }
    }

    private void Release(long accountId, Actor actor)
    {
        lock (_lock)
        {
            if (_byAccount.TryGetValue(accountId, out Actor? held) && ReferenceEquals(held, actor))
            {
                _byAccount.Remove(accountId);
            }
        }
    }

    private void EndSession(Actor older, long accountId)
    {
        older.SessionEnded = true;
        IClientPeer? peer = older.Peer;
        Log.Info("Account " + accountId + " logged in on another connection; ending the session of userId = "
            + older.UserIdentity.UserId, Log.Type.Server);
        if (peer == null || peer.Destroying)
        {
            return;
        }

        peer.Send(new KickOutEvent());
        Func<Action, long, IDisposable>? scheduler = Scheduler;
        if (scheduler == null)
        {
            peer.DisconnectAfterSends();
            return;
        }

        scheduler(peer.DisconnectAfterSends, KICK_GRACE_MS);
    }
}
