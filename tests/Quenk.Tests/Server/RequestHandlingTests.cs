/*
 * Sends requests from a TestClient to a TestServer and checks what comes back: the handler's
 * answer, an error code when a handler is missing or throws or a parameter is out of range, the
 * order of the answers, and that peers do not mix. Send returns the request's temporary
 * identifier, and WaitResponse takes it with the operation code to find the matching answer. Each
 * test starts a server of its own, so none depends on what another left. Where the client has no
 * class for an answer, its raw bytes are compared as hex.
 */
using System.Globalization;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Server.Network;
using Quenk.Tests.Support;

namespace Quenk.Tests.Server;

public class RequestHandlingTests
{
    [Theory]
    [InlineData(ConnectionProtocol.Udp)]
    [InlineData(ConnectionProtocol.Tcp)]
    public void A_request_reaches_its_handler_and_the_response_matches(ConnectionProtocol protocol)
    {
        // Using declarations are disposed in reverse order, so the client goes before the server
        // it is connected to.
        using var server = new TestServer();
        using TestClient client = server.Connect(protocol);

        var request = new EchoRequest();
        request.Number.Value = 123456;
        request.Text.Value = "hello Orvane";
        byte id = client.Send(request);

        EchoResponse response = client.WaitResponse<EchoResponse>(ServerCodes.ECHO, id);
        Assert.Equal(id, response.TemporaryIdentifier);
        Assert.False(response.HasError);
        Assert.Equal(123456, response.Number.Value);
        Assert.Equal("hello Orvane", response.Text.Value);
        Assert.Equal("lobby", response.HandledBy.Value);
        // Answers to a peer are numbered from 1, so the first one carries index 1.
        Assert.Equal(1, response.OperationIndex);
    }

    [Theory]
    [InlineData(ConnectionProtocol.Udp)]
    [InlineData(ConnectionProtocol.Tcp)]
    public void Unknown_operation_gets_error_2(ConnectionProtocol protocol)
    {
        using var server = new TestServer();
        using TestClient client = server.Connect(protocol);

        byte id = client.Send(new UnhandledRequest());

        // No response class exists for code 3: the answer carries the code, the temporary id and the error only.
        // length 7, kind 1, code 3, index 1, mask 01 (error present), temporary id, error 2.
        ReceivedEnvelope envelope = client.WaitResponse(ServerCodes.UNHANDLED, id);
        // The length counts the seven bytes after it, so nine arrive in all. With id 5 the text
        // would be 070001030100010502.
        Assert.Equal("0700" + "01" + "03" + "0100" + "01" + id.ToString("X2", CultureInfo.InvariantCulture) + "02", envelope.Hex);
        Assert.Empty(server.Lobby.HandledRequests);

        // The test client has no response class for code 3 either: it skips the body and says so.
        Assert.True(server.Log.Contains("Cannot create network response", Log.Level.Error));
        // Position 6 lies just past the length (2 bytes), kind (1), code (1) and index (2); 9 is
        // the end of the whole answer.
        Assert.True(server.Log.Contains("Error, Invalid network protocol, change the reader position 6 / 9; prev operation 1 opCode = 3", Log.Level.Error));
    }

    [Theory]
    [InlineData(ConnectionProtocol.Udp)]
    [InlineData(ConnectionProtocol.Tcp)]
    public void A_throwing_handler_gets_error_6_and_the_next_request_is_still_served(ConnectionProtocol protocol)
    {
        using var server = new TestServer();
        using TestClient client = server.Connect(protocol);

        var failing = new ThrowRequest();
        failing.Number.Value = 0;
        byte failingId = client.Send(failing);
        var next = new ThrowRequest();
        next.Number.Value = 7;
        // Both requests go out before either answer is awaited, so this one may already be queued
        // when the handler of the first throws.
        byte nextId = client.Send(next);

        ThrowResponse error = client.WaitResponse<ThrowResponse>(ServerCodes.THROW, failingId);
        Assert.True(error.HasError);
        Assert.Equal(ErrorCode.ServerError, error.ErrorCode);
        ThrowResponse served = client.WaitResponse<ThrowResponse>(ServerCodes.THROW, nextId);
        Assert.False(served.HasError);
        Assert.Equal(7, served.Number.Value);
        Assert.True(server.Log.Contains("handler failure on purpose", Log.Level.Error));
    }

    [Fact]
    public void A_request_with_an_out_of_range_parameter_gets_error_4()
    {
        using var server = new TestServer();
        using TestClient client = server.Connect(ConnectionProtocol.Udp);

        var request = new BoundedRequest();
        using (LogCapture.Begin())
        {
            // Level is declared with the limits 1 and 10, so 20 is out of range. The capture spans
            // this assignment alone and ends before the request is sent.
            request.Level.Value = 20;
        }

        // The client refuses nothing (the test client sends as told); it has no response class for code 4 and skips it.
        server.Log.Expect("is not valid").Expect("Cannot create network response").Expect("Invalid network protocol");

        byte id = client.Send(request);

        ReceivedEnvelope envelope = client.WaitResponse(ServerCodes.BOUNDED, id);
        // Same nine bytes as for an unknown operation, here with code 4 and error 4. Length 7
        // leaves no room for parameters after the error.
        Assert.Equal("0700" + "01" + "04" + "0100" + "01" + id.ToString("X2", CultureInfo.InvariantCulture) + "04", envelope.Hex);
        Assert.True(server.Log.Contains("Invalid params in request with operation code = 4 in context EchoContext", Log.Level.Error));
    }

    [Fact]
    public void Requests_of_one_peer_are_answered_in_the_order_sent()
    {
        using var server = new TestServer();
        using TestClient client = server.Connect(ConnectionProtocol.Udp);

        for (int i = 1; i <= 200; i++)
        {
            var request = new EchoRequest();
            request.Number.Value = i;
            // Nothing waits between the sends, so many requests can be under way at once. Text is
            // optional and stays unset.
            client.Send(request);
        }

        Wait.Until(() => client.Received.Count == 200, "200 responses");
        // The numbers show that the answers arrive in the order of the requests; the indexes show
        // that the server counted them 1 to 200 without a gap.
        Assert.Equal(Enumerable.Range(1, 200), client.Received.Select(e => ((EchoResponse)e.Operation!).Number.Value));
        Assert.Equal(Enumerable.Range(1, 200), client.Received.Select(e => (int)e.Operation!.OperationIndex));
    }

    [Fact]
    public void Long_and_short_requests_of_many_peers_each_decode_only_their_own_bytes()
    {
        using var server = new TestServer();
        var clients = new List<TestClient>();
        // The clients are made in a loop, so no using declaration can hold them: the finally block
        // disposes those already connected even if a later Connect throws.
        try
        {
            for (int c = 0; c < 6; c++)
            {
                clients.Add(server.Connect(ConnectionProtocol.Udp));
            }

            // Peers share peer threads; a short datagram right after a long one must not see the long one's tail.
            for (int i = 1; i <= 40; i++)
            {
                // Going through the clients inside each round mixes their datagrams: an odd round
                // sends a long text from all six, the next round a short one.
                for (int c = 0; c < clients.Count; c++)
                {
                    var request = new EchoRequest();
                    request.Number.Value = i;
                    request.Text.Value = TextOf(c, i);
                    clients[c].Send(request);
                }
            }

            for (int c = 0; c < clients.Count; c++)
            {
                TestClient client = clients[c];
                Wait.Until(() => client.Received.Count == 40, "40 responses of client " + c);
                foreach (var received in client.Received)
                {
                    var response = (EchoResponse)received.Operation!;
                    // The expected text is rebuilt from the number in the answer, so bytes of
                    // another request or another client would show as a mismatch.
                    Assert.Equal(TextOf(c, response.Number.Value), response.Text.Value);
                }
            }
        }
        finally
        {
            foreach (TestClient client in clients)
            {
                client.Dispose();
            }
        }
    }

    /// <summary>
    /// Even numbers give a short text, odd ones a long text in the client's own letter: client 2
    /// sends "2/4" for 4, and for 3 it sends 400 times "c" followed by "3".
    /// </summary>
    private static string TextOf(int client, int number) =>
        number % 2 == 0 ? client + "/" + number : new string((char)('a' + client), 400) + number;
}
