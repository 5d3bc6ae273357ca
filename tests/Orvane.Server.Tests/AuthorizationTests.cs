/*
 * Covers a connection's way from the authorization context to the lobby: the ids handed out, the
 * moment the answer is sent, requests that come too early or twice, and the actor's life in
 * ActorStorage. Each test starts its own InProcessServer and talks to it through GameClient, over
 * which answers arrive asynchronously. Arrivals are therefore awaited with Wait or WaitEvent, and
 * absences are checked by counting after a fixed pause. ActorStorage.Instance is process-wide, so
 * lookups go by the user id the test itself obtained.
 */
using Orvane.Network;
using Orvane.Network.Lobby;
using Orvane.Server.Context;
using Orvane.Server.Tests.Support;
using Quenk;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Server.Tests;

public sealed class AuthorizationTests
{
    [Fact]
    public void Peers_get_consecutive_user_ids_and_a_bot_in_between_takes_the_next_one()
    {
        using var server = new InProcessServer();
        using GameClient first = server.Connect();
        using GameClient second = server.Connect();

        int firstId = first.Authorize("device-1");
        // Reading IdCounter takes an id, as making a bot would. If the first client got 7, this
        // read gives 8 and the second client gets 9; a getter that merely peeked would make the
        // last two equal.
        int botId = server.Application.AuthContext!.AuthComponent.IdCounter;
        int secondId = second.Authorize("device-2");

        Assert.Equal(firstId + 1, botId);
        Assert.Equal(botId + 1, secondId);
        Assert.Single(first.Responses.OfType<AuthResponse>());
    }

    [Fact]
    public void An_authorized_peer_moves_to_the_lobby_with_its_actor_registered()
    {
        using var server = new InProcessServer();
        using GameClient client = server.Connect();

        int userId = client.Authorize();

        Wait.Until(() => server.Application.LobbyContext!.PeersAmount == 1, "the peer in the lobby");
        // Asserted without a wait, so the peer must have left the authorization context by the
        // time the lobby counts it.
        Assert.Equal(0, server.Application.AuthContext!.PeersAmount);
        Assert.True(ActorStorage.Instance.TryGetActor(userId, out Actor actor));
        Assert.Equal(userId, actor.UserIdentity.UserId);
        Assert.Null(actor.UserIdentity.UserName);
        Assert.Equal(0, actor.UserIdentityEx.DBId);
    }

    [Fact]
    public void The_authorization_answer_waits_until_the_peer_is_in_the_lobby()
    {
        using var server = new InProcessServer();
        using GameClient client = server.Connect();
        // Registers straight from the event handler, leaving no gap after the authorization
        // answer. A name the lobby rejects is enough: InvalidNickname shows that the lobby handled
        // the request.
        client.OnEvent = e =>
        {
            if (e is AuthEvent)
            {
                client.Register("not valid");
            }
        };
        using var lobbyBusy = new ManualResetEventSlim();
        // Holds up the lobby's queued work, so the peer cannot finish joining. The ten-second
        // limit lets the lobby go on even if the test fails before Set.
        server.Application.LobbyContext!.Schedule(() => lobbyBusy.Wait(TimeSpan.FromSeconds(10)));

        // Built by hand because Authorize returns the user id and so needs the answer that is
        // being held back here.
        var auth = new AuthRequest();
        auth.PlatformUid.Value = "eager";
        auth.PlatformType.Value = PlatformType.Standalone;
        auth.BillingType.Value = BillingType.NoBilling;
        client.Send(auth);
        int whileBusy = client.CountAfter<AuthEvent>(TimeSpan.FromMilliseconds(300));
        lobbyBusy.Set();

        // The client asks the lobby the moment it hears it is authorized; the lobby answers.
        Assert.Equal(0, whileBusy);
        Assert.Equal((byte)RegistrationResult.InvalidNickname, client.WaitEvent<RegistrationCallback>().Result.Value);
    }

    [Fact]
    public void A_second_authorization_is_acknowledged_but_gives_no_second_id()
    {
        using var server = new InProcessServer();
        using GameClient client = server.Connect();
        var request = new AuthRequest();
        request.PlatformUid.Value = "twice";
        request.PlatformType.Value = PlatformType.Standalone;
        request.BillingType.Value = BillingType.NoBilling;

        client.Send(request);
        client.Send(request);

        client.WaitEvent<AuthEvent>();
        // The count includes the event already waited for, so 1 means that no second one came
        // within the pause.
        Assert.Equal(1, client.CountAfter<AuthEvent>(TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public void A_lobby_request_before_authorization_is_refused_and_the_peer_can_still_authorize()
    {
        using var server = new InProcessServer();
        using GameClient client = server.Connect();
        // The authorization context has no login or registration handler: it answers with its error, which the
        // client cannot read as an answer to either request (neither has a response of its own).
        using LogCapture log = LogCapture.Begin().Expect("Cannot create network response").Expect("Invalid network protocol");

        client.Login("00");
        client.Register("early");

        Assert.True(client.Authorize() > 0);
        // This pause also serves the next assertion, which has no wait of its own.
        Assert.Equal(0, client.CountAfter<LoginCallbackEvent>(TimeSpan.FromMilliseconds(200)));
        Assert.Empty(client.Events.OfType<RegistrationCallback>());
    }

    [Fact]
    public void The_actor_of_a_disconnected_peer_leaves_the_storage()
    {
        using var server = new InProcessServer();
        int userId;
        using (GameClient client = server.Connect())
        {
            userId = client.Authorize();
            // Without this wait the lobby could still be empty because the peer had not arrived
            // yet, and the final check for zero would pass without proving a departure.
            Wait.Until(() => server.Application.LobbyContext!.PeersAmount == 1, "the peer in the lobby");
        }

        Wait.Until(() => !ActorStorage.Instance.TryGetActor(userId, out _), "the actor to leave the storage");
        Wait.Until(() => server.Application.LobbyContext!.PeersAmount == 0, "the peer to leave the lobby");
    }

    [Fact]
    public void Clock_requests_are_answered_and_every_context_sends_its_clock()
    {
        using var server = new InProcessServer();
        using GameClient client = server.Connect();

        client.Send(new TimeSyncRequest());
        TimeSyncResponse response = client.WaitResponse<TimeSyncResponse>();
        long before = client.WaitEvent<Orvane.TimeSync.Network.TimeSyncEvent>().ServerTimestamp.Value;
        client.Authorize();
        // Marks where the events after authorization begin: with 5 events so far, only index 5 and
        // up is accepted below, so a clock event from the authorization context cannot pass for
        // the lobby's.
        int seen = client.Events.Count;
        long later = client.WaitEvent<Orvane.TimeSync.Network.TimeSyncEvent>(e => client.Events.ToList().IndexOf(e) >= seen).ServerTimestamp.Value;

        Assert.Equal(ErrorCode.NoError, response.ErrorCode);
        Assert.InRange(response.ServerTimestamp.Value, before - 10_000, before + 10_000);
        Assert.True(later >= before);
        // A missing actor yields null, which fails the type check just as a wrong context does.
        Assert.IsType<LobbyContext>(ActorStorage.Instance.TryGetActor(client.Events.OfType<AuthEvent>().Single().UserId.Value, out Actor a) ? a.Peer!.Context : null);
    }
}
