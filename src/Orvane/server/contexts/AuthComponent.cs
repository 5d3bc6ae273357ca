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
        _context!.Fiber.Enqueue(_begin, new Authorization(this, request, peer));
        return peer.NetworkOperationFactory.CreateResponse(request);
    }

    // Every connection authorizes once: its two turns on the fiber are queued with its holder as their state, on
    // delegates made once, where each turn was a closure, its delegate and a delegate of the method it called.
    private static readonly Action<object?> _begin = static state => ((Authorization)state!).Begin();
    private static readonly Action<object?> _complete = static state => ((Authorization)state!).Complete();

    private void BeginAuth(Authorization authorization)
    {
        IClientPeer peer = authorization.Peer;
        if (peer.GetActor() != null || !_authorizing.Add(peer.PeerId))
        {
            Log.Info($"Repeated auth request ignored, peerId = {peer.PeerId}", Log.Type.Server);
            return;
        }

        UserIdentity identity = authorization.TakeRequest().GetUserIdentity();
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

        authorization.Identity = identity;
        _context!.Fiber.Enqueue(_complete, authorization);
    }

    private void CompleteAuth(Authorization authorization)
    {
        IClientPeer peer = authorization.Peer;
        UserIdentity identity = authorization.Identity!;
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
        if (!lobby.Join(peer, authorization.Answer, Array.Empty<object>()))
        {
            Log.Error("Authorized peer could not join the lobby, peerId = " + peer.PeerId, Log.Type.Server);
        }
    }

    /// <summary>The success answer, from the thread's record (<see cref="LobbyEvents"/>): the join's completion runs on the lobby's fiber.</summary>
    private static void SendAuthEvent(UserIdentity identity, IClientPeer peer)
    {
        AuthEvent authEvent = LobbyEvents.OfThisThread.Authorized;
        authEvent.Result.Value = true;
        authEvent.UserId.Value = identity.UserId;
        authEvent.UserName.Value = identity.UserName;
        peer.Send(authEvent);
        Log.Info($"Auth completed for peerId = {peer.PeerId} userId = {identity.UserId} name = {identity.UserName}", Log.Type.Server);
    }

    /// <summary>One connection's authorization, from its request through its two turns on the fiber to its answer once in the lobby.</summary>
    private sealed class Authorization
    {
        private readonly AuthComponent _component;
        private AuthRequest? _request;
        private Action? _answer;

        public Authorization(AuthComponent component, AuthRequest request, IClientPeer peer)
        {
            _component = component;
            _request = request;
            Peer = peer;
        }

        public IClientPeer Peer { get; }

        /// <summary>The identity the request presented, with its user id; set by the first turn.</summary>
        public UserIdentity? Identity { get; set; }

        /// <summary>The join's completion: sends the success answer.</summary>
        public Action Answer => _answer ??= SendAnswer;

        /// <summary>The request, given up: nothing refers to it after its identity is read.</summary>
        public AuthRequest TakeRequest()
        {
            AuthRequest request = _request!;
            _request = null;
            return request;
        }

        public void Begin() => _component.BeginAuth(this);

        public void Complete() => _component.CompleteAuth(this);

        private void SendAnswer() => SendAuthEvent(Identity!, Peer);
    }
}
