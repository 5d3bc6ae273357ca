using Orvane.Gameplay.Contracts;
using Orvane.Network;
using Orvane.Server.Database;
using Orvane.Server.Network;
using Quenk;
using Quenk.Network.GameServer;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>
/// Authorizes peers: gives each a session user id from the one counter it shares with the bots, makes and
/// attaches its actor and hands it to the lobby. A peer is authorized once; a repeated request is acknowledged only.
/// </summary>
public sealed class AuthComponent : IContextComponent, IUserIdCounter
{
    private readonly HashSet<int> _authorizing = new();
    private AuthContext? _context;
    private int idCounter;

    public void Init(IContext context) => _context = (AuthContext)context;

    /// <summary>The next user id; atomic, as the authorization fiber and every room fiber draw from it.</summary>
    public int IdCounter => Interlocked.Increment(ref idCounter);

    [RequestHandler(Orvane.Network.Request.OperationCode.Auth)]
    public INetworkResponse? AuthRequestHandler(AuthRequest request, IClientPeer peer)
    {
        Log.Info($"Auth request recived from peerId = {peer.PeerId}", Log.Type.Server);
        _context!.Schedule(BeginAuth, request, peer);
        return peer.NetworkOperationFactory.CreateResponse(request);
    }

    private void BeginAuth(AuthRequest request, IClientPeer peer)
    {
        if (peer.GetActor() != null || !_authorizing.Add(peer.PeerId))
        {
            Log.Info($"Repeated auth request ignored, peerId = {peer.PeerId}", Log.Type.Server);
            return;
        }

        UserIdentity identity = request.GetUserIdentity();
        identity.SetUserId(IdCounter);
        if (identity.UserId == 0)
        {
            _authorizing.Remove(peer.PeerId);
            Log.Info($"! Error, cant auth peerId = {peer.PeerId} userIdentity = {identity}", Log.Type.Server);
            var failed = (AuthEvent)peer.NetworkOperationFactory.CreateEvent(Orvane.Network.Event.OperationCode.Auth)!;
            failed.Result.Value = false;
            peer.Send(failed);
            peer.Disconnect();
            return;
        }

        _context!.Schedule(CompleteAuth, identity, peer);
    }

    private void CompleteAuth(UserIdentity identity, IClientPeer peer)
    {
        _authorizing.Remove(peer.PeerId);
        if (peer.Destroying)
        {
            return;
        }

        Actor actor = ActorStorage.Instance.CreateActor();
        actor.UserIdentity = identity;
        peer.SetActor(actor);
        actor.Peer = peer;
        ActorStorage.Instance.RegisterActor(actor);

        // The connection may have ended while the actor was made: its disposal then ran before the actor was attached.
        if (peer.Destroying)
        {
            actor.Dispose();
            return;
        }

        LobbyContext? lobby = _context!.ContextStorage?.GetAnyContext<LobbyContext>();
        if (lobby == null)
        {
            Log.Error("No lobby to hand the authorized peer to, peerId = " + peer.PeerId, Log.Type.Server);
            return;
        }

        actor.Wallet.Waiting = lobby.Credits;

        // The answer goes out once the peer is in the lobby: the client's next request (a login) may follow it at
        // once, and in the authorization context that request would find no handler.
        if (!lobby.Join(peer, () => SendAuthEvent(identity, peer), Array.Empty<object>()))
        {
            Log.Error("Authorized peer could not join the lobby, peerId = " + peer.PeerId, Log.Type.Server);
        }
    }

    private static void SendAuthEvent(UserIdentity identity, IClientPeer peer)
    {
        var authEvent = (AuthEvent)peer.NetworkOperationFactory.CreateEvent(Orvane.Network.Event.OperationCode.Auth)!;
        authEvent.Result.Value = true;
        authEvent.UserId.Value = identity.UserId;
        authEvent.UserName.Value = identity.UserName;
        peer.Send(authEvent);
        Log.Info($"Auth completed for peerId = {peer.PeerId} userId = {identity.UserId} name = {identity.UserName}", Log.Type.Server);
    }
}
