using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Server.Network;

namespace Quenk.Server;

public sealed partial class ClientPeer
{
    [ThreadStatic]
    private static byte[]? _sealBuffer;

    private readonly object _sendLock = new();
    /// <summary>
    /// The writer a peer starts with: what a peer is sent before it authorizes (the clock, the authorization's
    /// answer) fits it, so a crowd of peers that never authorize (and a flood of connections, each made and dropped
    /// within a second or so) allocates and holds little. The first operation that does not fit moves the batch to
    /// a writer of the full message size, which the peer keeps.
    /// </summary>
    public const int FIRST_WRITER_SIZE = 256;

    private IWriter _writer;
    private int _writerSize;

    private static int FullWriterSize => Math.Max(NetworkConfig.MessageMaxSize, 16);

    /// <summary>Bytes the peer's writer holds room for.</summary>
    public int WriterCapacity => Volatile.Read(ref _writerSize);
    private short _operationIndex;
    private bool _heldReliable;
    private bool _heldOrdered;
    private long _lastSentTimestamp;
    private long _bytesSent;

    /// <summary>Local clock of the last datagram sent.</summary>
    public long LastSentTimestamp => Interlocked.Read(ref _lastSentTimestamp);

    public long BytesSent => Interlocked.Read(ref _bytesSent);

    /// <summary>The index the next operation of this peer gets: 1 to 32767, then 1 again.</summary>
    private short NextOperationIndex()
    {
        _operationIndex = _operationIndex == short.MaxValue ? (short)1 : (short)(_operationIndex + 1);
        return _operationIndex;
    }

    public void Send(INetworkEvent networkEvent) => SendOperation(networkEvent);

    public void Send(INetworkResponse response) => SendOperation(response);

    /// <summary>Sends bytes encoded once for many peers; they are copied, never changed.</summary>
    public void Send(SerializedOperation operation)
    {
        if (!_destroying)
        {
            WriteOperation(operation);
        }
    }

    /// <summary>Encodes and sends on the caller's thread, so the caller may reuse or change the object as soon as this returns.</summary>
    private void SendOperation(INetworkOperation operation)
    {
        if (_destroying)
        {
            return;
        }

        SerializedOperation? serialized = SerializedOperation.Lend(NetworkOperationFactory, operation);
        if (serialized != null)
        {
            try
            {
                WriteOperation(serialized);
            }
            finally
            {
                SerializedOperation.Return(serialized);
            }
        }
    }

    /// <summary>Appends the operation to the batch and sends the batch unless the operation is deferred; under the send lock, on any thread.</summary>
    internal void WriteOperation(SerializedOperation operation)
    {
        lock (_sendLock)
        {
            if (_destroying)
            {
                return;
            }

            _lastOperation.Restart();
            if (!Append(operation))
            {
                return;
            }

            if (operation.IsDeffered)
            {
                _heldReliable |= operation.IsReliable;
                _heldOrdered |= operation.IsOrdered;
                return;
            }

            Flush(_heldReliable || operation.IsReliable, _heldOrdered || operation.IsOrdered);
        }
    }

    /// <summary>Copies the envelope into the batch with this peer's own index; a batch too full is sent first.</summary>
    private bool Append(SerializedOperation operation)
    {
        if (_writer.Position + operation.Envelope.Length > _writerSize && _writerSize < FullWriterSize)
        {
            GrowWriter();
        }

        long start = _writer.Position;
        _writer.Write(operation.Envelope);
        if (_writer.HasOverflow && start > 0)
        {
            _writer.Position = start;
            _writer.ClearOverflow();
            Flush(_heldReliable, _heldOrdered);
            start = 0;
            _writer.Write(operation.Envelope);
        }

        if (_writer.HasOverflow)
        {
            _writer.Position = start;
            _writer.ClearOverflow();
            Log.Error("Operation " + operation.Type + " code " + operation.OperationCode + " of " + operation.Envelope.Length
                + " bytes does not fit the writer of peer " + PeerId + "; not sent", Log.Type.Server);
            return false;
        }

        long end = _writer.Position;
        _writer.Position = start + SerializedOperation.INDEX_OFFSET;
        _writer.Write(NextOperationIndex());
        _writer.Position = end;
        return true;
    }

    /// <summary>Moves the batch held so far to a writer of the full size; under the send lock.</summary>
    private void GrowWriter()
    {
        IWriter full = DataWriter.GetBinaryWriter(FullWriterSize);
        if (_writer.Position > 0)
        {
            full.Write(_writer.WrittenSpan.ToArray());
        }

        _writer = full;
        Volatile.Write(ref _writerSize, FullWriterSize);
    }

    private void Flush(bool reliable, bool ordered)
    {
        ReadOnlySpan<byte> datagram = _writer.WrittenSpan;
        if (_encryptor != null)
        {
            byte[] sealedBuffer = SealBuffer(_encryptor.CiphertextLength(datagram.Length));
            datagram = sealedBuffer.AsSpan(0, _encryptor.Encrypt(datagram, sealedBuffer));
        }

        // The transport copies what it keeps, so the batch and the sealed bytes are reused at once.
        DeliveryMode mode = DeliveryModes.For(reliable, ordered);
        _transport.Send(datagram, mode);
        _writer.Reset();
        _heldReliable = false;
        _heldOrdered = false;
        Interlocked.Exchange(ref _lastSentTimestamp, TimeInfo.LocalTimestamp);
        Interlocked.Add(ref _bytesSent, datagram.Length);
    }

    /// <summary>This thread's buffer for a sealed datagram of <paramref name="length"/> bytes; used only within one flush.</summary>
    private static byte[] SealBuffer(int length)
    {
        byte[]? buffer = _sealBuffer;
        if (buffer == null || buffer.Length < length)
        {
            buffer = new byte[Math.Max(length, NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE + 16)];
            _sealBuffer = buffer;
        }

        return buffer;
    }
}
