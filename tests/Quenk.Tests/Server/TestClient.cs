using System.Buffers.Binary;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Tests.Support;

namespace Quenk.Tests.Server;

/// <summary>One envelope a client received: its plain bytes and, when the client knows its code, the decoded operation.</summary>
internal sealed record ReceivedEnvelope(byte[] Bytes, INetworkOperation? Operation)
{
    public NetworkOperationType Kind => (NetworkOperationType)Bytes[2];

    public byte Code => Bytes[3];

    public string Hex => Convert.ToHexString(Bytes);
}

/// <summary>
/// A client that speaks the envelope and the transport cipher by hand: requests are framed, the datagram
/// encrypted whole with the shared key, and every received datagram decrypted and split into envelopes.
/// </summary>
internal abstract class TestClient : IDisposable
{
    private static readonly AES _cipher = new(NetworkSecurity.TransportKey);
    private readonly NetworkOperationFactory _factory = ServerFactories.Client();
    private readonly List<ReceivedEnvelope> _received = new();
    private readonly List<byte[]> _datagrams = new();
    private short _index;
    private byte _temporaryId;

    public abstract bool IsConnected { get; }

    /// <summary>Every plain datagram received, in order.</summary>
    public List<byte[]> Datagrams
    {
        get
        {
            lock (_received)
            {
                return _datagrams.ToList();
            }
        }
    }

    public List<ReceivedEnvelope> Received
    {
        get
        {
            lock (_received)
            {
                return _received.ToList();
            }
        }
    }

    public static byte[] Encrypt(byte[] plain) => _cipher.Encrypt(plain);

    /// <summary>Frames one request with the next temporary id; returns that id.</summary>
    public byte Send(INetworkRequest request, bool reliable = true)
    {
        request.TemporaryIdentifier = ++_temporaryId;
        SendRaw(Encrypt(Frame(request)), reliable);
        return request.TemporaryIdentifier;
    }

    /// <summary>The plain envelope of one operation.</summary>
    public byte[] Frame(INetworkOperation operation)
    {
        var writer = new BinaryCacheWriter(NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE);
        operation.OperationIndex = ++_index;
        Assert.True(_factory.Serialize(writer, operation));
        return writer.Data;
    }

    /// <summary>Sends bytes exactly as given, as one datagram.</summary>
    public abstract void SendRaw(byte[] datagram, bool reliable = true);

    /// <summary>The first response of that code and temporary id.</summary>
    public ReceivedEnvelope WaitResponse(byte code, byte temporaryId)
    {
        ReceivedEnvelope? found = WaitFor(e => e.Kind == NetworkOperationType.Response && e.Code == code && e.Bytes.Length > 7
            && TemporaryIdOf(e.Bytes) == temporaryId);
        Assert.True(found != null, "no response " + code + "/" + temporaryId);
        return found!;
    }

    public T WaitResponse<T>(byte code, byte temporaryId)
        where T : class, INetworkResponse
    {
        ReceivedEnvelope envelope = WaitResponse(code, temporaryId);
        return Assert.IsType<T>(envelope.Operation);
    }

    /// <summary>The first envelope that matches, waiting for it.</summary>
    public ReceivedEnvelope? WaitFor(Func<ReceivedEnvelope, bool> match)
    {
        ReceivedEnvelope? found = null;
        Wait.Until(() => (found = Find(match)) != null, "a matching envelope");
        return found;
    }

    private ReceivedEnvelope? Find(Func<ReceivedEnvelope, bool> match)
    {
        lock (_received)
        {
            return _received.FirstOrDefault(match);
        }
    }

    public abstract void Dispose();

    protected void OnDatagram(byte[] encrypted)
    {
        byte[] plain = _cipher.Decrypt(encrypted);
        var envelopes = new List<ReceivedEnvelope>();
        int offset = 0;
        while (offset + 2 <= plain.Length)
        {
            int length = BinaryPrimitives.ReadInt16LittleEndian(plain.AsSpan(offset));
            byte[] bytes = plain.AsSpan(offset, 2 + length).ToArray();
            INetworkOperation? operation = null;
            try
            {
                operation = _factory.Deserialize(new BinaryCacheReader(bytes));
            }
            catch (EndOfStreamException)
            {
            }

            envelopes.Add(new ReceivedEnvelope(bytes, operation));
            offset += 2 + length;
        }

        lock (_received)
        {
            _datagrams.Add(plain);
            _received.AddRange(envelopes);
        }
    }

    /// <summary>A response body starts with its mask byte; the temporary id follows it.</summary>
    private static byte TemporaryIdOf(byte[] envelope) => envelope[7];
}
