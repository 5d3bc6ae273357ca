using System.Security.Cryptography;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Quenk.Client.Network;

/// <summary>
/// The client's end of a connection: numbers operations, batches deferred ones into the next datagram,
/// encrypts whole datagrams, and decodes what arrives into responses and events.
/// </summary>
public sealed class ClientPeer
{
    private readonly BaseSocket _networkPeer;
    private readonly INetworkOperationFactory _netOpFactory;
    private readonly IWriter _dataWriter;
    private readonly bool _useEncryption;
    private readonly ExchangeType _exchangeType;
    private readonly IEncryptor? _encryptor;
    private readonly byte[] _receiveBuffer;
    private readonly byte[]? _cipherBuffer;

    // Decoding copies whatever it keeps, so one reader serves every datagram.
    private readonly BinaryCacheReader _reader = new(Array.Empty<byte>());
    private bool _areDefferedOperationsReliable;
    private bool _areDefferedOperationsOrdered;
    private short _currentOperationIndex;

    /// <summary>Throws for a protocol or exchange type that has no socket.</summary>
    public ClientPeer(ConnectionConfig config, INetworkOperationFactory factory)
    {
        _netOpFactory = factory ?? throw new ArgumentNullException(nameof(factory));
        _encryptor = config.Encryptor;
        _useEncryption = _encryptor != null;
        _exchangeType = config.ExchangeType;
        Log.Info(Log.Format(
            "ClientPeer created, protocol = {0}, host = {1}, port = {2}, exchange = {3} encryption = {4}",
            config.ConnectionProtocol,
            config.Host,
            config.Port,
            _exchangeType,
            _useEncryption), Log.Type.Client);

        if (_exchangeType != ExchangeType.Binary)
        {
            throw new ArgumentOutOfRangeException(nameof(config), _exchangeType, "only the binary exchange travels over the reliable-UDP socket");
        }

        _networkPeer = config.ConnectionProtocol switch
        {
            ConnectionProtocol.Udp => new UdpSocket(config),
            ConnectionProtocol.Tcp => throw new NotSupportedException("the Tcp protocol has no socket in this build"),
            _ => throw new ArgumentOutOfRangeException(nameof(config), config.ConnectionProtocol, "unknown connection protocol"),
        };

        int maxSize = NetworkConfig.MessageMaxSize;
        _dataWriter = DataWriter.GetBinaryWriter(maxSize);
        _receiveBuffer = new byte[AES.GetCiphertextLength(maxSize)];
        _cipherBuffer = _encryptor != null ? new byte[_encryptor.CiphertextLength(maxSize)] : null;
        _networkPeer.OnDataReceivedBinary = OnDataReceived;
        _networkPeer.OnStatusCodeReceived = code => OnReceiveNetworkStatusCode?.Invoke(code);
        _dataWriter.Reset();
    }

    /// <summary>Called with every decoded event.</summary>
    public Action<INetworkOperation>? OnReceiveNetworkEvent { get; set; }

    /// <summary>Called with every decoded response.</summary>
    public Action<INetworkOperation>? OnReceiveNetworkResponse { get; set; }

    /// <summary>Called when the socket connects or loses its connection.</summary>
    public Action<NetworkStatusCode>? OnReceiveNetworkStatusCode { get; set; }

    /// <summary>The socket that carries this peer's datagrams.</summary>
    public BaseSocket Socket => _networkPeer;

    /// <summary>
    /// Appends the operation to the pending datagram; a non-deferred one sends the datagram with every
    /// deferred operation before it. False when the operation could not be written or handed to the socket.
    /// </summary>
    public bool Send(INetworkOperation operation)
    {
        // Indices run 1..32767 and then start again at 1.
        if (_currentOperationIndex == short.MaxValue)
        {
            _currentOperationIndex = 0;
        }

        _currentOperationIndex++;
        operation.OperationIndex = _currentOperationIndex;

        if (!_netOpFactory.Serialize(_dataWriter, operation))
        {
            return false;
        }

        bool reliable = _areDefferedOperationsReliable || operation.IsReliable;
        bool ordered = _areDefferedOperationsOrdered || operation.IsOrdered;
        if (operation.IsDeffered)
        {
            _areDefferedOperationsReliable = reliable;
            _areDefferedOperationsOrdered = ordered;
            return true;
        }

        ReadOnlySpan<byte> datagram = _dataWriter.WrittenSpan;
        bool sent;
        if (!_useEncryption)
        {
            sent = _networkPeer.Send(datagram, reliable, ordered);
        }
        else
        {
            int length = _encryptor!.Encrypt(datagram, _cipherBuffer!);
            sent = _networkPeer.Send(_cipherBuffer.AsSpan(0, length), reliable, ordered);
        }

        _dataWriter.Reset();
        _areDefferedOperationsReliable = false;
        _areDefferedOperationsOrdered = false;
        return sent;
    }

    /// <summary>Delivers what the socket has received; call once per frame.</summary>
    public void Poll() => _networkPeer.ReceiveLoop();

    /// <summary>Decrypts and decodes one datagram. A datagram that fails is logged and dropped, whatever it held after the failure.</summary>
    public void OnDataReceived(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty)
        {
            return;
        }

        if (data.Length > _receiveBuffer.Length)
        {
            Log.Error("ClientPeer dropped a datagram of " + data.Length + " bytes: larger than " + _receiveBuffer.Length, Log.Type.Client);
            return;
        }

        byte[] plain = _receiveBuffer;
        int length;
        try
        {
            if (!_useEncryption)
            {
                data.CopyTo(plain);
                length = data.Length;
            }
            else
            {
                length = _encryptor!.Decrypt(data, plain);
            }
        }
        catch (CryptographicException)
        {
            Log.Error("ClientPeer dropped a datagram of " + data.Length + " bytes that does not decrypt with the transport key", Log.Type.Client);
            return;
        }

        _reader.Rebind(plain, 0, length);
        Decode(_reader);
    }

    private void Decode(BinaryCacheReader reader)
    {
        try
        {
            while (!reader.IsEndOfData)
            {
                INetworkOperation? operation = _netOpFactory.Deserialize(reader);
                switch (operation?.Type)
                {
                    case null:
                        break;
                    case NetworkOperationType.Response:
                        OnReceiveNetworkResponse?.Invoke(operation);
                        break;
                    case NetworkOperationType.Event:
                        OnReceiveNetworkEvent?.Invoke(operation);
                        break;
                    default:
                        // A server never sends requests; one that does is skipped rather than thrown into the frame.
                        Log.Error("Cannot handle with " + operation.Type, Log.Type.Client);
                        break;
                }
            }
        }
        catch (Exception ex)
        {
            Log.Error("ClientPeer cannot decode the rest of a datagram: " + ex.GetType().Name + ": " + ex.Message, Log.Type.Client);
        }
    }
}
