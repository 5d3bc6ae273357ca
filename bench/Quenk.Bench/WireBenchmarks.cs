/*
 * Compares the steps of putting one event on the wire: parameters alone, the full envelope, and
 * the envelope followed by encryption in three forms. Setup prepares the encoded and sealed inputs
 * once, and the benchmarks reuse the same writer, reader and buffers, so each one resets the
 * writer or reader it needs before use. BulkEvent supplies the payload here and in the other
 * benchmarks of this namespace.
 */
using BenchmarkDotNet.Attributes;
using Quenk.Encryption;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Quenk.Bench;

/// <summary>Encode and decode of a 40-parameter collection, and the send path of a 200-byte datagram.</summary>
[MemoryDiagnoser]
public class WireBenchmarks
{
    private readonly BinaryCacheWriter _writer = new(NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE);
    /// <summary>
    /// Padding fills the last 16-byte block and adds a whole block when the input already ends on
    /// one, hence 16 bytes beyond the largest message.
    /// </summary>
    private readonly byte[] _cipherBuffer = new byte[NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE + 16];
    private readonly NetworkOperationFactory _factory = new NetworkOperationFactory().Register<BulkEvent>();
    private BulkEvent _event = null!;
    private byte[] _encoded = null!;
    private AES _aes = null!;
    private System.Security.Cryptography.Aes _platform = null!;
    private byte[] _sealed = null!;
    private readonly byte[] _plainBuffer = new byte[256];
    private BinaryCacheReader _reader = null!;
    private ParamsCollection _decodeTarget = null!;

    [GlobalSetup]
    public void Setup()
    {
        _event = BulkEvent.Filled();
        _writer.Reset();
        _event.Params.Write(_writer);
        _encoded = _writer.Data;
        _reader = new BinaryCacheReader(_encoded);
        // An unfilled event's collection has the same parameters in the same order as the encoded
        // one, which lets Read match the bytes to them.
        _decodeTarget = new BulkEvent().Params;
        _aes = new AES(Network.NetworkSecurity.DEFAULT_TRANSPORT_KEY);
        _platform = System.Security.Cryptography.Aes.Create();
        // The platform cipher takes raw bytes, one per ASCII character of the key, and its setter
        // throws unless their count is a valid AES key size.
        _platform.Key = System.Text.Encoding.ASCII.GetBytes(Network.NetworkSecurity.DEFAULT_TRANSPORT_KEY);

        _writer.Reset();
        _factory.Serialize(_writer, _event);
        // The benchmark names promise 200 bytes, and padding to the next multiple of 16 gives the
        // 208 of the decrypt benchmark. A change to BulkEvent or the envelope that alters the size
        // stops the run here.
        if (_writer.Size != 200)
        {
            throw new InvalidOperationException("datagram is " + _writer.Size + " bytes, expected 200");
        }

        _sealed = _aes.Encrypt(_writer.Data);
    }

    [Benchmark]
    public int Encode_40_params()
    {
        _writer.Reset();
        _event.Params.Write(_writer);
        return _writer.Size;
    }

    [Benchmark]
    public long Decode_40_params()
    {
        // Rewinds to the start; without it the second call would begin where the first one ended.
        _reader.Reset();
        _decodeTarget.Read(_reader);
        return _reader.Position;
    }

    [Benchmark]
    public int Envelope_of_200_bytes()
    {
        _writer.Reset();
        _factory.Serialize(_writer, _event);
        return _writer.Size;
    }

    [Benchmark]
    public int Envelope_and_aes_of_200_bytes()
    {
        _writer.Reset();
        _factory.Serialize(_writer, _event);
        // Encrypts from the writer's span into the reused buffer and returns the ciphertext
        // length.
        return _aes.Encrypt(_writer.WrittenSpan, _cipherBuffer);
    }

    /// <summary>The same with the platform's one-shot CBC call, which sets a cipher up on every call: what the buffer form replaced.</summary>
    [Benchmark]
    public int Envelope_and_platform_one_shot_aes_of_200_bytes()
    {
        _writer.Reset();
        _factory.Serialize(_writer, _event);
        return _platform.EncryptCbc(_writer.WrittenSpan, new byte[16], _cipherBuffer, System.Security.Cryptography.PaddingMode.PKCS7);
    }

    [Benchmark]
    public int Decrypt_of_a_208_byte_datagram_into_a_reused_buffer() => _aes.Decrypt(_sealed, _plainBuffer);

    [Benchmark]
    public int Envelope_and_aes_of_200_bytes_to_new_array()
    {
        _writer.Reset();
        _factory.Serialize(_writer, _event);
        // Takes the array overload, so the result is a new array on each call and shows up in the
        // memory figures.
        return _aes.Encrypt(_writer.Data).Length;
    }
}

/// <summary>An event of 40 parameters: a mix of kinds, some optional, 200 bytes in its envelope.</summary>
public sealed class BulkEvent : NetworkEvent<BulkEvent>
{
    private static readonly ShortFloatConverter Position = new(-110f, 110f);
    private readonly IntParam[] _ints = new IntParam[10];
    private readonly ShortFloatParam[] _floats = new ShortFloatParam[10];
    private readonly ByteParam[] _bytes = new ByteParam[10];
    private readonly BoolParam[] _flags = new BoolParam[5];
    private readonly StringParam[] _texts = new StringParam[5];

    /// <summary>
    /// Ten rounds of three parameters and five rounds of two make 40. The order of the AddParam
    /// calls is part of the layout, so sender and receiver must both build it here.
    /// </summary>
    public BulkEvent()
        : base(90)
    {
        for (int i = 0; i < 10; i++)
        {
            AddParam(_ints[i] = new IntParam(i % 3 == 0));
            // The flag is true for i = 0, 4 and 8; for the integers above it is true for 0, 3, 6
            // and 9.
            AddParam(_floats[i] = new ShortFloatParam(Position, i % 4 == 0));
            AddParam(_bytes[i] = new ByteParam());
        }

        for (int i = 0; i < 5; i++)
        {
            AddParam(_flags[i] = new BoolParam());
            AddParam(_texts[i] = new StringParam(true));
        }
    }

    public static BulkEvent Filled()
    {
        var e = new BulkEvent();
        for (int i = 0; i < 10; i++)
        {
            e._ints[i].Value = i * 1000;
            e._floats[i].Value = i - 5.5f;
            e._bytes[i].Value = (byte)i;
        }

        for (int i = 0; i < 5; i++)
        {
            e._flags[i].Value = i % 2 == 0;
            // Four texts have 12 + 1 + 10 = 23 characters and the last has 20, which trims the
            // envelope to exactly 200 bytes.
            e._texts[i].Value = "player-name-" + i + new string('x', i == 4 ? 7 : 10);
        }

        return e;
    }
}
