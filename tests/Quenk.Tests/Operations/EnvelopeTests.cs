/*
 * Fixes the byte layout of network operations and how the factory behaves when a message is
 * unknown, too long or cannot be written. An envelope is a little-endian 16-bit length that does
 * not count itself, a kind byte (0 request, 1 response, 2 event), a code byte, a 16-bit operation
 * index and then the body. Encode and Decode carry single cases through Serialize and
 * DecodeDatagram, while tests that need several operations or a small buffer drive the writer
 * themselves. Expected log lines are read through LogCapture, which must begin before the call
 * that logs.
 */
using System.Numerics;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Quenk.Tests.Operations;

public class EnvelopeTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so Create runs again for each one.
    /// </summary>
    private readonly NetworkOperationFactory _factory = TestFactory.Create();

    [Fact]
    public void An_event_without_parameters_is_seven_bytes()
    {
        // The length 5 covers kind, code, two index bytes and a mask byte, which an event writes
        // even when it is zero; with the two length bytes that makes 7.
        Assert.Equal("0500" + "02" + "0A" + "0000" + "00", Encode(new EmptyEvent()));
    }

    [Theory]
    [InlineData(false, 0, "0A00" + "01" + "14" + "0000" + "00" + "07" + "01000000")]
    [InlineData(true, 6, "0B00" + "01" + "14" + "0000" + "01" + "07" + "06" + "01000000")]
    public void A_response_places_its_error_code_right_after_the_temporary_id(bool withError, byte code, string hex)
    {
        var response = new EchoResponse { TemporaryIdentifier = 7 };
        response.Number.Value = 1;
        // The code is assigned only in the error case, since otherwise bit 0 of the mask must stay
        // clear and the error byte absent. The lengths show it: 10 without the error, 11 with it.
        if (withError)
        {
            response.ErrorCode = code;
        }

        Assert.Equal(hex, Encode(response));

        var decoded = (EchoResponse)Decode(hex).Single();
        Assert.Equal(withError, decoded.HasError);
        Assert.Equal(code, decoded.ErrorCode);
        Assert.Equal(7, decoded.TemporaryIdentifier);
        Assert.Equal(1, decoded.Number.Value);
    }

    [Fact]
    public void A_request_without_optional_parameters_starts_with_its_temporary_id()
    {
        var request = new PlainRequest { TemporaryIdentifier = 3, OperationIndex = 1 };
        request.Number.Value = 5;
        // No mask byte stands between the index and the temporary id here, unlike in the events
        // and responses above: 1 + 1 + 2 + 1 + 4 gives the length 9.
        Assert.Equal("0900" + "00" + "15" + "0100" + "03" + "05000000", Encode(request));
    }

    [Fact]
    public void A_request_with_an_optional_parameter_carries_its_mask_first()
    {
        var request = new EchoRequest { TemporaryIdentifier = 3 };
        request.Number.Value = 5;
        request.Text.Value = "hi";
        string hex = Encode(request);
        // Text is present, so mask 01 comes before the temporary id, and the string follows the
        // number as a length byte 2 and its two characters. The body brings the length to 13.
        Assert.Equal("0D00" + "00" + "14" + "0000" + "01" + "03" + "05000000" + "026869", hex);

        var decoded = (EchoRequest)Decode(hex).Single();
        Assert.Equal("hi", decoded.Text.Value);
        Assert.True(decoded.HasValidParams);
    }

    [Fact]
    public void Several_operations_share_one_datagram_and_decode_in_order()
    {
        var writer = new BinaryCacheWriter(1024);
        var text = new TextEvent { OperationIndex = 4 };
        text.Text.Value = "first";
        Assert.True(_factory.Serialize(writer, text));
        Assert.True(_factory.Serialize(writer, new EmptyEvent { OperationIndex = 5 }));
        var roster = new RosterEvent();
        var name = new NameRecord();
        name.Name.Value = "ann";
        name.Level.Value = 3;
        roster.Names.Add(name);
        roster.Position.Value = new Vector2(1.5f, -2f);
        Assert.True(_factory.Serialize(writer, roster));

        var ops = new List<INetworkOperation>();
        Assert.True(_factory.DecodeDatagram(writer.Data, 0, writer.Size, ops));
        Assert.Collection(
            ops,
            op => Assert.Equal(("first", (short)4), (((TextEvent)op).Text.Value, op.OperationIndex)),
            op => Assert.Equal((short)5, Assert.IsType<EmptyEvent>(op).OperationIndex),
            op =>
            {
                var r = Assert.IsType<RosterEvent>(op);
                Assert.Equal("ann", r.Names.Params.Single().Name.Value);
                Assert.Equal(3, r.Names.Params.Single().Level.Value);
                // The blob was not set, so its mask bit is clear and the reader must leave it
                // uninitialised instead of giving an empty array.
                Assert.False(r.Blob.IsInitialized);
                Assert.Equal(1.5f, r.Position.Value.X, 0.004f);
            });
    }

    [Fact]
    public void An_unknown_code_is_skipped_and_the_next_operation_still_decodes()
    {
        string unknown = "0600" + "02" + "C8" + "0000" + "00" + "FF";
        using var log = LogCapture.Begin();
        var ops = Decode(unknown + Encode(new EmptyEvent()));
        Assert.IsType<EmptyEvent>(Assert.Single(ops));
        Assert.True(log.Contains("Cannot create network event", Log.Level.Error));
        // The header ends at position 6 and the envelope at 8, so the decoder jumps over two
        // unread bytes. Here 2 is the event kind and 200 is the code C8.
        Assert.True(log.Contains("Error, Invalid network protocol, change the reader position 6 / 8; prev operation 2 opCode = 200", Log.Level.Error));
    }

    [Fact]
    public void An_unknown_request_code_is_reported_as_information()
    {
        using var log = LogCapture.Begin();
        Assert.Empty(Decode("0500" + "00" + "C8" + "0000" + "00"));
        Assert.True(log.Contains("Cannot create network request", Log.Level.Info));
        Assert.True(log.Contains("Error, Invalid network protocol, change the reader position 6 / 7; prev operation 0 opCode = 200", Log.Level.Error));
    }

    [Fact]
    public void A_flood_of_unknown_codes_writes_one_line_of_each_kind_per_interval_with_the_count_held_back()
    {
        // The factory reads its clock through a lambda that captures this variable, so assigning
        // to it later moves the time.
        long now = 0;
        var factory = new NetworkOperationFactory(() => now).Register<PlainRequest>();
        string unknownRequest = "0500" + "00" + "C8" + "0000" + "00";
        string unknownEvent = "0600" + "02" + "C9" + "0000" + "00" + "FF";
        byte[] datagram = Hex.Bytes(string.Concat(Enumerable.Repeat(unknownRequest + unknownEvent, 500)));
        using var log = LogCapture.Begin();

        var ops = new List<INetworkOperation>();
        Assert.True(factory.DecodeDatagram(datagram, 0, datagram.Length, ops));
        Assert.Empty(ops);
        Assert.Equal(1, log.Lines.Count(l => l.Message.StartsWith("Cannot create network request", StringComparison.Ordinal)));
        Assert.Equal(1, log.Lines.Count(l => l.Message.StartsWith("Cannot create network event", StringComparison.Ordinal)));
        Assert.Equal(1, log.Lines.Count(l => l.Message.Contains("Invalid network protocol", StringComparison.Ordinal)));
        // Requests and events have a line each, but both kinds share the protocol line: two errors
        // and one information line.
        Assert.Equal(3, log.Count(Log.Level.Error) + log.Count(Log.Level.Info));

        // Still within the interval: only counted. Past it: one line each, carrying what was held back.
        now = LogThrottle.DEFAULT_INTERVAL_MS - 1;
        Assert.True(factory.DecodeDatagram(datagram, 0, datagram.Length, ops));
        Assert.Equal(3, log.Lines.Count);
        now = LogThrottle.DEFAULT_INTERVAL_MS;
        byte[] one = Hex.Bytes(unknownRequest + unknownEvent);
        Assert.True(factory.DecodeDatagram(one, 0, one.Length, ops));
        // The first datagram holds back 499 lines of this kind and the second all 500, which makes
        // 999.
        Assert.True(log.Contains("Cannot create network request (999 more like it since the last such line)", Log.Level.Info));
        Assert.True(log.Contains("Cannot create network event (999 more like it since the last such line)", Log.Level.Error));
        // Every unknown operation also counts here, 1000 per datagram: 999 + 1000 were held back.
        Assert.True(log.Contains("prev operation 0 opCode = 200 (1999 more like it since the last such line)", Log.Level.Error));
        // The last datagram adds three lines, not four: its request writes the protocol line, and
        // its event falls into the interval that this line began.
        Assert.Equal(6, log.Lines.Count);
    }

    [Fact]
    public void A_body_longer_than_its_class_reads_is_logged_and_decoding_resynchronises()
    {
        string padded = "0700" + "02" + "0A" + "0000" + "00" + "ABCD";
        using var log = LogCapture.Begin();
        var ops = Decode(padded + Encode(new EmptyEvent()));
        Assert.Equal(2, ops.Count);
        // The event's body ends at 7 while the envelope, whose length includes the two extra
        // bytes, ends at 9. The event is still kept, and the next one is read from the declared
        // end.
        Assert.True(log.Contains("Error, Invalid network protocol, change the reader position 7 / 9; prev operation 2 opCode = 10"));
    }

    [Fact]
    public void Code_61_is_decoded_by_the_class_registered_last()
    {
        var moved = new MovedEvent();
        moved.Code.Value = 4;
        moved.Id.Value = 17;
        moved.Position.Value = new Vector2(3f, 4f);

        // MovedEvent and SpawnedEvent share this code, so the order of registration decides the
        // type. The values come through because both read a code, an id and a position alike.
        var spawned = Assert.IsType<SpawnedEvent>(Decode(Encode(moved)).Single());
        Assert.Equal(4, spawned.Code.Value);
        Assert.Equal(17, spawned.Id.Value);
        Assert.Equal(3f, spawned.Position.Value.X, 0.004f);
        Assert.Equal(4f, spawned.Position.Value.Y, 0.004f);
    }

    [Fact]
    public void A_message_that_does_not_fit_is_refused_and_leaves_nothing_behind()
    {
        var writer = new BinaryCacheWriter(40);
        Assert.True(_factory.Serialize(writer, new EmptyEvent()));
        var big = new TextEvent();
        big.Text.Value = new string('x', 100);

        using var log = LogCapture.Begin();
        Assert.False(_factory.Serialize(writer, big));
        // The first event leaves 33 of the 40 bytes, too few for 100 characters. The position must
        // return to 7 and the overflow flag must be cleared, or the event serialised next would
        // fail or follow half a message.
        Assert.Equal(7, writer.Position);
        Assert.False(writer.HasOverflow);
        Assert.True(log.Contains("is not sent", Log.Level.Error));

        Assert.True(_factory.Serialize(writer, new EmptyEvent()));
        var ops = new List<INetworkOperation>();
        Assert.True(_factory.DecodeDatagram(writer.Data, 0, writer.Size, ops));
        Assert.Equal(2, ops.Count);
    }

    [Fact]
    public void A_message_whose_serialisation_throws_is_refused_and_the_writer_rewound()
    {
        var writer = new BinaryCacheWriter(8192);
        var roster = new RosterEvent();
        // The count of a typed array is one byte, so 256 records are one too many. They are short
        // enough for the 8192-byte buffer, so lack of space is not what stops them.
        for (int i = 0; i < 256; i++)
        {
            var r = new NameRecord();
            r.Name.Value = "n";
            roster.Names.Add(r);
        }

        using var log = LogCapture.Begin();
        Assert.False(_factory.Serialize(writer, roster));
        Assert.Equal(0, writer.Position);
        Assert.True(log.Contains("is not sent", Log.Level.Error));
    }

    [Fact]
    public void Creating_responses_copies_the_temporary_id_and_reports_missing_classes()
    {
        var request = new EchoRequest { TemporaryIdentifier = 42 };
        INetworkResponse response = _factory.CreateResponse(request)!;
        Assert.IsType<EchoResponse>(response);
        Assert.Equal(42, response.TemporaryIdentifier);
        Assert.False(response.IsHolded);

        using var log = LogCapture.Begin();
        // Code 21 has a request class but no response class. Creation then returns null and logs,
        // so callers have to check the result.
        Assert.Null(_factory.CreateResponse(new PlainRequest()));
        Assert.True(log.Contains("No response created for operation code 21"));
        Assert.Null(_factory.CreateEvent(99));
        Assert.True(log.Contains("Cannot create event operation code 99"));
    }

    [Fact]
    public void Defaults_of_a_new_operation()
    {
        var e = new EmptyEvent();
        Assert.True(e.IsReliable);
        Assert.True(e.IsOrdered);
        Assert.False(e.IsEncrypted);
        Assert.False(e.IsDeffered);
        Assert.Equal(0, e.OperationIndex);
        Assert.False(e.HasError);
        Assert.IsType<EmptyEvent>(EmptyEvent.Create());
    }

    private string Encode(INetworkOperation op)
    {
        var writer = new BinaryCacheWriter(NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE);
        // A refused message fails the test here, so a caller never compares the hex of an empty
        // writer.
        Assert.True(_factory.Serialize(writer, op));
        return writer.DataString;
    }

    private List<INetworkOperation> Decode(string hex)
    {
        var ops = new List<INetworkOperation>();
        byte[] data = Hex.Bytes(hex);
        // Requires the datagram to be accepted as a whole. Skipped unknown codes still pass, but
        // input that breaks the envelope does not belong here.
        Assert.True(_factory.DecodeDatagram(data, 0, data.Length, ops));
        return ops;
    }
}
