/*
 * Feeds malformed input to a running server and then sends a good echo request, whose answer
 * proves that the server still works. One test sends the bad data through a connected client and
 * also checks the log and the handled requests; the other sends it from plain sockets that never
 * connected as clients. The random generators have fixed seeds, so a failing run can be repeated
 * with the same noise.
 */
using System.Net.Sockets;
using Quenk.Network;
using Quenk.Network.TransmitProtocol;
using Quenk.Server.Network;

namespace Quenk.Tests.Server;

public class RobustnessTests
{
    [Theory]
    [InlineData(ConnectionProtocol.Udp)]
    [InlineData(ConnectionProtocol.Tcp)]
    public void Bad_datagrams_are_logged_and_the_peer_stays_served(ConnectionProtocol protocol)
    {
        using var server = new TestServer();
        using TestClient client = server.Connect(protocol);
        var random = new System.Random(1234);

        // Undecryptable bytes, a whole cipher block of noise, a truncated envelope, an unknown kind and an oversized datagram.
        for (int i = 0; i < 20; i++)
        {
            // The upper bound is exclusive, so a datagram has 1 to 299 bytes and is never empty.
            byte[] noise = new byte[random.Next(1, 300)];
            random.NextBytes(noise);
            client.SendRaw(noise);
        }

        // The identifier is set by hand because this frame goes out through SendRaw, not through
        // Send, which returns one.
        var echo = new EchoRequest { TemporaryIdentifier = 1 };
        echo.Number.Value = 5;
        byte[] whole = client.Frame(echo);
        // The cut is made before encryption, so the datagram decrypts well but ends two bytes
        // before its envelope does.
        client.SendRaw(TestClient.Encrypt(whole[..^2]));
        // Length 4 is right for the kind, code and two index bytes that follow; only kind 9 is
        // wrong.
        client.SendRaw(TestClient.Encrypt(new byte[] { 0x04, 0x00, 0x09, 0x01, 0x00, 0x00 }));
        // Read low byte first, the length is 0x7FFF, or 32767, while just two bytes follow.
        client.SendRaw(TestClient.Encrypt(new byte[] { 0xFF, 0x7F, 0x00, 0x01 }));
        client.SendRaw(new byte[NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE + 1000]);

        var request = new EchoRequest();
        request.Number.Value = 42;
        byte id = client.Send(request);

        Assert.Equal(42, client.WaitResponse<EchoResponse>(ServerCodes.ECHO, id).Number.Value);
        Assert.True(client.IsConnected);
        // These texts must match the server's log messages letter for letter, so both have to
        // change together.
        Assert.True(server.Log.Contains("Error on decryptin recieved data, "));
        Assert.True(server.Log.Contains("Error: cannot parse incoming request = "));
        Assert.True(server.Log.Contains("Refused a datagram of " + (NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE + 1000) + " bytes"));
        // Only the last echo reached a handler; the truncated one, with number 5, did not.
        Assert.Single(server.Lobby.HandledRequests);
    }

    [Fact]
    public void Noise_at_both_ports_from_unconnected_sockets_does_not_take_the_server_down()
    {
        using var server = new TestServer();
        var random = new System.Random(99);
        using (var udp = new UdpClient())
        {
            for (int i = 0; i < 200; i++)
            {
                // Here the length may be 0, so an empty datagram can be among the noise.
                byte[] noise = new byte[random.Next(0, 1400)];
                random.NextBytes(noise);
                udp.Send(noise, noise.Length, "127.0.0.1", server.UdpPort);
            }
        }

        for (int i = 0; i < 5; i++)
        {
            using var tcp = new TcpClient();
            tcp.Connect("127.0.0.1", server.WebSocketPort);
            byte[] noise = new byte[random.Next(1, 4000)];
            random.NextBytes(noise);
            tcp.GetStream().Write(noise);
        }

        using TestClient udpClient = server.Connect(ConnectionProtocol.Udp);
        using TestClient wsClient = server.Connect(ConnectionProtocol.Tcp);
        // Both clients connect after the noise, so this covers new connections as well as
        // requests, on each transport.
        foreach (TestClient client in new[] { udpClient, wsClient })
        {
            var request = new EchoRequest();
            request.Number.Value = 9;
            byte id = client.Send(request);
            Assert.Equal(9, client.WaitResponse<EchoResponse>(ServerCodes.ECHO, id).Number.Value);
        }
    }
}
