/*
 * Feeds broken datagrams to the factory and requires it to return false and log the cause instead
 * of throwing. A table covers chosen faults one by one; a longer run mixes random bytes with
 * damaged copies of valid datagrams. ValidDatagrams serialises the seeds for that run, RandomBytes
 * and Mutate make its inputs, and the captured log tells which exception stopped a decode. Only
 * EndOfStreamException and InvalidDataException count as bad data there.
 */
using System.Numerics;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Quenk.Tests.Operations;

public class MalformedDatagramTests
{
    private const int FUZZ_DATAGRAMS = 100_000;
    private readonly NetworkOperationFactory _factory = TestFactory.Create();

    /// <summary>
    /// Each row breaks one rule. FF00 declares 255 bytes where 5 follow, and FFFF is -1 as a signed
    /// 16-bit number. 7F announces a string of 127 bytes with one present. In the last row mask 02
    /// marks the blob as present, 00 is an empty name list, and FF is the blob's length prefix.
    /// </summary>
    [Theory]
    [InlineData("kind byte 3", "0500" + "03" + "0A" + "0000" + "00", "Unknown network operation type = 3")]
    [InlineData("one byte only", "05", "EndOfStreamException")]
    [InlineData("header cut short", "0500" + "02" + "0A", "InvalidDataException")]
    [InlineData("length beyond the datagram", "FF00" + "02" + "0A" + "0000" + "00", "InvalidDataException")]
    [InlineData("negative length", "FFFF" + "02" + "0A" + "0000" + "00", "InvalidDataException")]
    [InlineData("length shorter than the header", "0200" + "02" + "0A", "InvalidDataException")]
    [InlineData("string longer than its envelope", "0700" + "02" + "0B" + "0000" + "00" + "7F" + "61", "EndOfStreamException")]
    [InlineData("typed array count beyond the data", "0700" + "02" + "0C" + "0000" + "00" + "FF" + "00", "EndOfStreamException")]
    [InlineData("byte array prefix above its maximum", "0A00" + "02" + "0C" + "0000" + "02" + "00" + "FF" + "01" + "02" + "03", "InvalidDataException")]
    public void Malformed_datagrams_are_reported_without_throwing(string name, string hex, string reported)
    {
        byte[] data = Hex.Bytes(hex);
        var ops = new List<INetworkOperation>();
        using var log = LogCapture.Begin();
        Assert.False(_factory.DecodeDatagram(data, 0, data.Length, ops), name);
        Assert.True(log.Contains("Cannot decode datagram"), name);
        // The message lists what was logged, so a failing row shows the actual cause.
        Assert.True(log.Contains(reported), name + ": " + string.Join(" | ", log.Lines.Select(l => l.Message)));
    }

    [Fact]
    public void Operations_before_a_malformed_envelope_are_kept()
    {
        byte[] data = Hex.Bytes("0500020A000000" + "0500030A000000");
        var ops = new List<INetworkOperation>();
        using var log = LogCapture.Begin().Expect("Cannot decode datagram");
        // The second envelope has the unknown kind 3. A false result therefore does not mean an
        // empty list: the operation decoded before it stays.
        Assert.False(_factory.DecodeDatagram(data, 0, data.Length, ops));
        Assert.IsType<EmptyEvent>(Assert.Single(ops));
    }

    [Fact]
    public void Random_and_mutated_datagrams_only_ever_fail_as_bad_data()
    {
        // A fixed seed repeats the same datagrams on each run, so a failure can be reproduced.
        var random = new System.Random(20261230);
        byte[][] seeds = ValidDatagrams();
        var ops = new List<INetworkOperation>();
        int decodedWhole = 0;
        var unexpected = new List<string>();

        for (int batch = 0; batch < FUZZ_DATAGRAMS / 1000; batch++)
        {
            // Noise fails in any of the ways bad data may: each of them is logged, none is thrown.
            using var log = LogCapture.Begin().Expect("Cannot decode datagram").Expect("Invalid network protocol").Expect("Cannot create network");
            for (int i = 0; i < 1000; i++)
            {
                // Even turns give noise and odd turns a damaged seed, 500 of each per batch. An
                // exception that escapes the decoder ends the test here.
                byte[] datagram = (i % 2 == 0) ? RandomBytes(random) : Mutate(seeds[random.Next(seeds.Length)], random);
                // A failed decode can leave operations behind, so the list is emptied before each
                // datagram.
                ops.Clear();
                if (_factory.DecodeDatagram(datagram, 0, datagram.Length, ops))
                {
                    decodedWhole++;
                }
            }

            foreach (LogCapture.Line line in log.Lines)
            {
                // A decode stopped by some other exception type is caught and logged too, so only
                // the text of the line gives it away.
                if (line.Message.StartsWith("Cannot decode datagram", StringComparison.Ordinal)
                    && !line.Message.Contains("EndOfStreamException", StringComparison.Ordinal)
                    && !line.Message.Contains("InvalidDataException", StringComparison.Ordinal))
                {
                    unexpected.Add(line.Message);
                }
            }
        }

        Assert.Empty(unexpected);
        // At least one datagram must pass and one must fail; otherwise the run would have
        // exercised only one side of the decoder.
        Assert.InRange(decodedWhole, 1, FUZZ_DATAGRAMS - 1);
    }

    private byte[][] ValidDatagrams()
    {
        var result = new List<byte[]>();
        var writer = new BinaryCacheWriter(4096);

        var roster = new RosterEvent();
        for (int i = 0; i < 3; i++)
        {
            var r = new NameRecord();
            r.Name.Value = "player" + i;
            // The middle record leaves its level unset, so the seeds hold records both with and
            // without it.
            if (i != 1)
            {
                r.Level.Value = (byte)i;
            }

            roster.Names.Add(r);
        }

        roster.Blob.Value = new byte[] { 1, 2, 3, 4, 5 };
        roster.Position.Value = new Vector2(10f, -20f);
        var echo = new EchoRequest { TemporaryIdentifier = 9 };
        echo.Number.Value = 77;
        echo.Text.Value = "échos";
        var response = new EchoResponse { TemporaryIdentifier = 9, ErrorCode = ErrorCode.ServerError };
        response.Number.Value = -1;
        var moved = new MovedEvent();
        moved.Code.Value = 1;
        moved.Id.Value = 5;
        moved.Position.Value = Vector2.One;

        foreach (INetworkOperation[] group in new[]
                 {
                     new INetworkOperation[] { roster },
                     new INetworkOperation[] { echo, response },
                     new INetworkOperation[] { moved, new EmptyEvent(), roster },
                 })
        {
            // The writer is shared by the groups, and without the reset a datagram would begin
            // with the operations of the group before.
            writer.Reset();
            foreach (INetworkOperation op in group)
            {
                Assert.True(_factory.Serialize(writer, op));
            }

            result.Add(writer.Data);
        }

        return result.ToArray();
    }

    private static byte[] RandomBytes(System.Random random)
    {
        var data = new byte[random.Next(0, 80)];
        random.NextBytes(data);
        if (data.Length >= 3 && random.Next(2) == 0)
        {
            // A plausible header makes the decoder go past the length check more often.
            data[0] = (byte)(data.Length - 2);
            // At most 79 bytes are made, so the length after the prefix is at most 77 and fits the
            // low byte.
            data[1] = 0;
            // Gives 0 to 3: the three known kinds and one unknown.
            data[2] = (byte)random.Next(0, 4);
        }

        return data;
    }

    private static byte[] Mutate(byte[] seed, System.Random random)
    {
        // The seeds are used again throughout the run, so the damage must go into a copy. A seed
        // must not be empty, since the cases below index into it.
        byte[] data = (byte[])seed.Clone();
        switch (random.Next(4))
        {
            case 0:
                int flips = random.Next(1, 4);
                for (int i = 0; i < flips; i++)
                {
                    data[random.Next(data.Length)] = (byte)random.Next(256);
                }

                return data;
            case 1:
                // The cut length is below the full length, so at least one byte is lost and the
                // result may be empty.
                return data.AsSpan(0, random.Next(data.Length)).ToArray();
            case 2:
                var longer = new byte[data.Length + random.Next(1, 16)];
                data.CopyTo(longer, 0);
                // Only the 1 to 15 added bytes are random; the valid datagram in front of them
                // stays whole.
                random.NextBytes(longer.AsSpan(data.Length));
                return longer;
            default:
                // Flips exactly one bit, so unlike the overwriting case this one cannot leave the
                // data unchanged.
                data[random.Next(data.Length)] ^= (byte)(1 << random.Next(8));
                return data;
        }
    }
}
