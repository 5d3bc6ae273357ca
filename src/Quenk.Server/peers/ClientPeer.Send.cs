using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Server.Network;

namespace Quenk.Server;

public sealed partial class ClientPeer
{
    private readonly object _sendLock = new();

    /// <summary>
    /// The writer a peer's batch starts with, once an operation is deferred: a few small deferred operations fit it.
    /// The first operation that does not moves the batch to a writer of twice the size (or the size it needs), up to
    /// the full message size, which the peer keeps: most batches stay far below the full size (32 KB), and a writer of
    /// that size for every peer that once held a few deferred operations was the bulk of a room join's garbage.
    /// An operation sent at once with nothing held is written in a writer the sending threads share
    /// (<see cref="SendBuffers"/>), so a peer that is only ever sent such operations (every peer before it authorizes,
    /// and a flood of connections makes and drops hundreds a second) has no writer of its own.
    /// </summary>
    public const int FIRST_WRITER_SIZE = 256;

    // The deferred operations waiting for one that is sent; null until the first is deferred. Under the send lock.
    private IWriter? _batch;
    private int _batchSize;

    private static int FullWriterSize => Math.Max(NetworkConfig.MessageMaxSize, 16);

    /// <summary>Bytes the peer's own batch writer holds room for; 0 until an operation is deferred.</summary>
    public int WriterCapacity => Volatile.Read(ref _batchSize);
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

            NoteOperation();
            if (!operation.IsDeffered && (_batch == null || _batch.Position == 0))
            {
                SendAlone(operation);
                return;
            }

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

            Flush(_batch!, _heldReliable || operation.IsReliable, _heldOrdered || operation.IsOrdered);
        }
    }

    /// <summary>Nothing is held: the operation is written in a shared writer of the full size, taken for this send only, and sent at once.</summary>
    private void SendAlone(SerializedOperation operation)
    {
        BinaryCacheWriter writer = SendBuffers.TakeDatagramWriter(FullWriterSize);
        try
        {
            writer.Write(operation.Envelope);
            if (writer.HasOverflow)
            {
                TooBig(operation);
                return;
            }

            Stamp(writer, 0);
            Flush(writer, operation.IsReliable, operation.IsOrdered);
        }
        finally
        {
            writer.Reset();
            SendBuffers.KeepDatagramWriter(writer);
        }
    }

    /// <summary>Copies the envelope into the batch with this peer's own index; a batch too full is sent first.</summary>
    private bool Append(SerializedOperation operation)
    {
        if (_batch == null)
        {
            _batchSize = Math.Min(FIRST_WRITER_SIZE, FullWriterSize);
            _batch = DataWriter.GetBinaryWriter(_batchSize);
        }

        if (_batch.Position + operation.Envelope.Length > _batchSize && _batchSize < FullWriterSize)
        {
            GrowBatch((int)_batch.Position + operation.Envelope.Length);
        }

        IWriter batch = _batch;
        long start = batch.Position;
        batch.Write(operation.Envelope);
        if (batch.HasOverflow && start > 0)
        {
            batch.Position = start;
            batch.ClearOverflow();
            Flush(batch, _heldReliable, _heldOrdered);
            start = 0;
            batch.Write(operation.Envelope);
        }

        if (batch.HasOverflow)
        {
            batch.Position = start;
            batch.ClearOverflow();
            TooBig(operation);
            return false;
        }

        Stamp(batch, start);
        return true;
    }

    /// <summary>Writes this peer's next index into the operation written from <paramref name="start"/>.</summary>
    private void Stamp(IWriter writer, long start)
    {
        long end = writer.Position;
        writer.Position = start + SerializedOperation.INDEX_OFFSET;
        writer.Write(NextOperationIndex());
        writer.Position = end;
    }

    private void TooBig(SerializedOperation operation) =>
        Log.Error("Operation " + operation.Type + " code " + operation.OperationCode + " of " + operation.Envelope.Length
            + " bytes does not fit the writer of peer " + PeerId + "; not sent", Log.Type.Server);

    /// <summary>Moves the batch held so far to a larger writer with room for <paramref name="needed"/> bytes (at most the full size); under the send lock.</summary>
    private void GrowBatch(int needed)
    {
        int size = Math.Min(FullWriterSize, Math.Max(needed, _batchSize * 2));
        IWriter grown = DataWriter.GetBinaryWriter(size);
        if (_batch!.Position > 0)
        {
            grown.Write(_batch.WrittenSpan);
        }

        _batch = grown;
        Volatile.Write(ref _batchSize, size);
    }

    private void Flush(IWriter writer, bool reliable, bool ordered)
    {
        ReadOnlySpan<byte> datagram = writer.WrittenSpan;
        byte[]? sealedBuffer = null;
        int length;
        try
        {
            if (_encryptor != null)
            {
                sealedBuffer = SendBuffers.TakeSealBuffer(_encryptor.CiphertextLength(datagram.Length));
                datagram = sealedBuffer.AsSpan(0, _encryptor.Encrypt(datagram, sealedBuffer));
            }

            // The transport copies what it keeps, so the batch and the sealed bytes are reused at once.
            length = datagram.Length;
            _transport.Send(datagram, DeliveryModes.For(reliable, ordered));
        }
        finally
        {
            if (sealedBuffer != null)
            {
                SendBuffers.KeepSealBuffer(sealedBuffer);
            }
        }

        writer.Reset();
        _heldReliable = false;
        _heldOrdered = false;
        Interlocked.Exchange(ref _lastSentTimestamp, TimeInfo.LocalTimestamp);
        Interlocked.Add(ref _bytesSent, length);
    }
}
