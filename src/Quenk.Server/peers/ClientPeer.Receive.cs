using System.Security.Cryptography;
using Quenk.Encryption;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Server.Context;
using Quenk.Server.Network;

namespace Quenk.Server;

public sealed partial class ClientPeer
{
    private long _lastReceivedTimestamp;
    private long _bytesReceived;

    // The plaintext of a datagram lives only while it is decoded (decoding copies what it keeps), so each
    // transport thread reuses one buffer and one reader instead of new ones per datagram.
    [ThreadStatic]
    private static byte[]? _plainBuffer;

    [ThreadStatic]
    private static BinaryCacheReader? _reader;

    /// <summary>Local clock of the last datagram received.</summary>
    public long LastReceivedTimestamp => Interlocked.Read(ref _lastReceivedTimestamp);

    public long BytesReceived => Interlocked.Read(ref _bytesReceived);

    void ITransportEvents.OnReceived(ReadOnlySpan<byte> data)
    {
        if (!_destroying && !_cutOff)
        {
            ProcessReceived(data);
        }
    }

    /// <summary>Decrypts and decodes one datagram; bad data is logged and dropped and the peer stays connected.</summary>
    private void ProcessReceived(ReadOnlySpan<byte> data)
    {
        byte[] plain = PlainBuffer(data.Length);
        int length;
        if (_encryptor != null)
        {
            // Garbage of a length no ciphertext has (a hostile peer's bytes) is refused without an exception.
            if (!_encryptor.CanBeCiphertext(data.Length))
            {
                Undecryptable("its length is no ciphertext's");
                return;
            }

            try
            {
                length = _encryptor.Decrypt(data, plain);
            }
            catch (Exception ex) when (ex is CryptographicException or ArgumentException)
            {
                Undecryptable(ex.Message);
                return;
            }
        }
        else
        {
            data.CopyTo(plain);
            length = data.Length;
        }

        Interlocked.Exchange(ref _lastReceivedTimestamp, TimeInfo.LocalTimestamp);
        Interlocked.Add(ref _bytesReceived, data.Length);
        NoteOperation();

        BinaryCacheReader reader = _reader ??= new BinaryCacheReader(Array.Empty<byte>());
        reader.Rebind(plain, 0, length);
        BeginDatagram();
        try
        {
            while (!reader.IsEndOfData && !_cutOff)
            {
                // Counted before it is decoded: one past a limit is stepped over unread, as a hostile datagram may
                // carry thousands.
                if (!TakeRequest())
                {
                    NetworkOperationFactory.Skip(reader);
                    continue;
                }

                INetworkOperation? operation = DecodeNext(reader);
                if (operation == null)
                {
                    continue;
                }

                if (operation is not INetworkRequest request)
                {
                    throw new InvalidDataException("Cannot handle with " + operation.Type);
                }

                HandOn(request);
            }
        }
        catch (Exception ex)
        {
            // Bad bytes from outside: one line, with the peer, and no stack (it would only show our decoder).
            if (_lines.Unreadable.Pass(out long held))
            {
                Log.Info("Error: cannot parse incoming request = " + ex.GetType().Name + ": " + ex.Message + " from peer " + PeerId + LogThrottle.Tail(held), Log.Type.Server);
            }
        }
        finally
        {
            reader.Rebind(Array.Empty<byte>(), 0, 0);
        }
    }

    /// <summary>One line per interval for the undecryptable data of every peer.</summary>
    private void Undecryptable(string why)
    {
        if (_lines.Undecryptable.Pass(out long held))
        {
            Log.Info("Error on decryptin recieved data, " + why + LogThrottle.Tail(held), Log.Type.Server);
        }
    }

    private static byte[] PlainBuffer(int length)
    {
        byte[]? buffer = _plainBuffer;
        if (buffer == null || buffer.Length < length)
        {
            buffer = new byte[Math.Max(length, NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE)];
            _plainBuffer = buffer;
        }

        return buffer;
    }

    private void HandOn(INetworkRequest request)
    {
        lock (_waitingLock)
        {
            IContext? context = _context;
            if (context == null)
            {
                if (_waitingRequests.Count < MAX_WAITING_REQUESTS)
                {
                    _waitingRequests.Add(request);
                    return;
                }

                _droppedWaiting++;

                // A peer between contexts with no join to end the wait must not hold an unbounded list.
                // One line per stretch of drops: a flood of requests would otherwise flood the log.
                if (!_droppingWaiting)
                {
                    _droppingWaiting = true;
                    Log.Warning("Peer " + PeerId + " has no context and " + MAX_WAITING_REQUESTS + " requests waiting: dropping request "
                        + request.OperationCode + " and those after it until it joins one", Log.Type.Server);
                }

                return;
            }

            context.HandleRequest(request, this);
        }
    }
}
