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
    private readonly object _lock = new();
    private readonly Dictionary<long, Actor> _byAccount = new();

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
    /// Makes <paramref name="actor"/> the holder of the account. The older holder, if any, is told and
    /// disconnected before this returns; its later disposal does not release the account from the new one.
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

    private static void EndSession(Actor older, long accountId)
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
        peer.DisconnectAfterSends();
    }
}
