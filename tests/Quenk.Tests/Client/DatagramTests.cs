/*
 * Checks how the client packs operations into datagrams and how it copes with bad ones. The
 * constructor starts a loopback server and connects a client to it; xUnit creates a new instance
 * for each test, so the received datagrams and the operation indices start afresh. Most tests send
 * through the engine, wait in DatagramsWhen and inspect the operations, delivery mode or bytes
 * that the server recorded. Others send faulty data from the server, or call a separate ClientPeer
 * directly that was never connected.
 */
using Quenk.Client.Network;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Tests.Core;
using Quenk.Tests.Operations;
using Quenk.Tests.Support;

namespace Quenk.Tests.Client;

[Collection(nameof(GlobalClockCollection))]
public sealed class DatagramTests : IDisposable
{
    private readonly LoopbackServerHost _server;
    private readonly ClientHarness _client;

    public DatagramTests()
    {
        _server = TestServers.StartLoopback(ClientTestFactory.Create());
        _client = new ClientHarness(server: _server).Connect();
    }

    /// <summary>
    /// Disposing the harness is enough: it closes the connection and then disposes the server it
    /// was given, which is _server.
    /// </summary>
    public void Dispose() => _client.Dispose();

    [Fact]
    public void Deferred_operations_wait_and_go_out_in_one_datagram_with_the_next_operation()
    {
        // True means that the operation was accepted, not that it has left: a deferred one waits
        // in the peer's writer.
        Assert.True(_client.Engine.Send(DeferredNoteRequest.With(1)));
        Assert.True(_client.Engine.Send(DeferredNoteRequest.With(2)));
        Assert.True(_client.Engine.Send(new SequencedRequest()));
        var echo = new EchoRequest();
        echo.Number.Value = 3;
        Assert.True(_client.Engine.Send(echo));

        IReadOnlyList<ReceivedDatagram> datagrams = DatagramsWhen(2);

        INetworkOperation[] batch = datagrams[0].Operations.ToArray();
        // The sequenced request is not deferred, so it sends the two waiting notes along with
        // itself, in the order of the calls. They take indices 1 to 3, and the echo request
        // follows alone with index 4.
        Assert.Equal(new byte[] { 30, 30, 31 }, batch.Select(o => o.OperationCode));
        Assert.Equal(new[] { 1, 2 }, batch.OfType<DeferredNoteRequest>().Select(r => r.Number.Value));
        Assert.Equal(new short[] { 1, 2, 3 }, batch.Select(o => o.OperationIndex));
        Assert.Equal(4, Assert.Single(datagrams[1].Operations).OperationIndex);
    }

    /// <summary>
    /// A deferred note is reliable but unordered, so with a sequenced request, which is ordered but
    /// unreliable, it gives ReliableOrdered. In the last case the note shares a datagram with the
    /// first unreliable request and the second travels alone as Unreliable, which shows that the
    /// flags do not carry over to the next datagram.
    /// </summary>
    [Theory]
    [InlineData("unreliable", "Unreliable")]
    [InlineData("sequenced", "Sequenced")]
    [InlineData("reliable", "ReliableOrdered")]
    [InlineData("deferred unreliable", "ReliableUnordered")]
    [InlineData("deferred sequenced", "ReliableOrdered")]
    [InlineData("deferred unreliable unreliable", "ReliableUnordered Unreliable")]
    public void A_datagram_is_reliable_when_any_of_its_operations_is_and_ordered_when_any_is(string operations, string modes)
    {
        foreach (string name in operations.Split(' '))
        {
            // Any word not listed becomes a deferred note, so a misspelled name in the test data
            // would not be reported.
            INetworkOperation operation = name switch
            {
                "unreliable" => new UnreliableRequest(),
                "sequenced" => new SequencedRequest(),
                "reliable" => new TimeSyncRequest(),
                _ => DeferredNoteRequest.With(0),
            };
            Assert.True(_client.Engine.Send(operation));
        }

        // One mode is listed per expected datagram, so the number of words is also the number of
        // datagrams to wait for.
        string[] expected = modes.Split(' ');
        IReadOnlyList<ReceivedDatagram> datagrams = DatagramsWhen(expected.Length);

        Assert.Equal(expected, datagrams.Select(d => d.Mode.ToString()));
    }

    [Fact]
    public void A_datagram_travels_encrypted_as_one_block()
    {
        var request = new TimeSyncRequest { TemporaryIdentifier = 0x2A };

        Assert.True(_client.Engine.Send(request));
        ReceivedDatagram datagram = DatagramsWhen(1)[0];

        // length 5, kind 0 (request), code 200, index 1, temporary id 0x2A
        Assert.Equal("050000C801002A", Convert.ToHexString(datagram.Plain));
        // The length field counts the 5 bytes after it; with its own 2 bytes the plain text has 7,
        // which padding fills up to a single AES block of 16.
        Assert.Equal(16, datagram.Wire.Length);
        using var aes = new AES(NetworkSecurity.TransportKey);
        Assert.Equal(datagram.Plain, aes.Decrypt(datagram.Wire));
    }

    [Fact]
    public void Bad_datagrams_from_the_server_are_logged_and_dropped_and_later_ones_still_arrive()
    {
        using LogCapture log = LogCapture.Begin();
        using var aes = new AES(NetworkSecurity.TransportKey);
        var texts = new List<string?>();
        new ServerEventObserver<TextEvent>(_client.Engine).Subscribe(e => texts.Add(e.Text.Value));
        var writer = new BinaryCacheWriter(256);
        ClientTestFactory.Create().Serialize(writer, ClientTestFactory.Text("before the cut"));
        // A complete event followed by the start of another operation: its length field announces
        // 9 bytes, but only 2 follow. The event before the cut must still be delivered.
        byte[] cut = [.. writer.WrittenSpan, 0x09, 0x00, 0x02, 0x0B];

        // Four bytes are not a whole AES block, so this one fails at decryption; the next is
        // encrypted with the right key and fails only at decoding.
        _server.SendRaw(Hex.Bytes("00112233"));
        _server.SendRaw(aes.Encrypt(cut));
        // A request decodes properly but travels in the wrong direction, so the client refuses it
        // when handling it, not when reading it.
        var misdirected = new EchoRequest();
        misdirected.Number.Value = 1;
        _client.Server.Send(misdirected);
        _client.Server.Send(ClientTestFactory.Text("after"));
        _client.FramesUntil(() => texts.Count == 2, "the events");

        Assert.Equal(new[] { "before the cut", "after" }, texts);
        Assert.True(log.Contains("ClientPeer dropped a datagram of 4 bytes that does not decrypt with the transport key", Log.Level.Error));
        Assert.True(log.Contains("ClientPeer cannot decode the rest of a datagram", Log.Level.Error));
        Assert.True(log.Contains("Cannot handle with Request", Log.Level.Error));
        Assert.True(_client.Engine.IsConnected());
    }

    [Fact]
    public void An_empty_datagram_changes_nothing()
    {
        using LogCapture log = LogCapture.Begin();
        // A peer that was never connected, fed by a direct call: whatever it delivers would be
        // counted before the call returns, so no frames are needed.
        var peer = new ClientPeer(_client.Config, ClientTestFactory.Create());
        int received = 0;
        peer.OnReceiveNetworkEvent = _ => received++;
        peer.OnReceiveNetworkResponse = _ => received++;

        peer.OnDataReceived(ReadOnlySpan<byte>.Empty);

        Assert.Equal(0, received);
        Assert.Equal(0, log.Count(Log.Level.Error));
    }

    [Fact]
    public void Operation_indices_run_from_1_to_32767_and_start_again_at_1()
    {
        using LogCapture log = LogCapture.Begin();
        var peer = new ClientPeer(_client.Config, ClientTestFactory.Create());
        var request = new UnreliableRequest();

        // Each Send stamps the next index on the same request object, even though this peer has no
        // connection and logs an error. After 32767 sends the index is 32767, and the next one
        // gives 1, not 0 or a negative overflow.
        for (int i = 1; i <= short.MaxValue; i++)
        {
            peer.Send(request);
        }

        Assert.Equal(short.MaxValue, request.OperationIndex);
        peer.Send(request);
        Assert.Equal(1, request.OperationIndex);
        Assert.True(log.Contains("UDPSocket server peer == null", Log.Level.Error));
    }

    [Fact]
    public void An_operation_too_big_for_the_writer_is_refused_without_sending_anything()
    {
        using LogCapture log = LogCapture.Begin();
        var big = new TextEvent();
        // The text alone has as many characters as the largest message size, so its headers push
        // the operation over it.
        big.Text.Value = new string('x', NetworkConfig.MessageMaxSize);

        Assert.False(_client.Engine.Send(big));
        Assert.True(_client.Engine.Send(new TimeSyncRequest { TemporaryIdentifier = 1 }));

        ReceivedDatagram datagram = DatagramsWhen(1)[0];
        // The small request arrives alone in its datagram, so the refused operation left no
        // partial bytes in the writer.
        Assert.IsType<TimeSyncRequest>(Assert.Single(datagram.Operations));
        Assert.True(log.Contains("is not sent", Log.Level.Error));
    }

    /// <summary>Runs frames until the server has received <paramref name="count"/> datagrams in all.</summary>
    private IReadOnlyList<ReceivedDatagram> DatagramsWhen(int count)
    {
        // The count covers the whole test, not just the time since the last call, and more
        // datagrams than asked for also end the wait.
        _client.FramesUntil(() => _server.Datagrams.Count >= count, count + " datagrams at the server");
        return _server.Datagrams;
    }
}
