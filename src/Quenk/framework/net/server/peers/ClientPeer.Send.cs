using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Server.Network;

namespace Quenk.Server;

public sealed partial class ClientPeer
{
    private readonly object _sendLock = new();
    private readonly IWriter _writer;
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

        SerializedOperation? serialized = SerializedOperation.Create(NetworkOperationFactory, operation);
        if (serialized != null)
        {
            WriteOperation(serialized);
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

    private void Flush(bool reliable, bool ordered)
    {
        ReadOnlySpan<byte> batch = _writer.WrittenSpan;
        byte[] bytes;
        if (_encryptor != null)
        {
            bytes = new byte[_encryptor.CiphertextLength(batch.Length)];
            int length = _encryptor.Encrypt(batch, bytes);
            if (length != bytes.Length)
            {
                Array.Resize(ref bytes, length);
            }
        }
        else
        {
            bytes = batch.ToArray();
        }

        _writer.Reset();
        _heldReliable = false;
        _heldOrdered = false;
        DeliveryMode mode = DeliveryModes.For(reliable, ordered);
        _transport.Send(bytes, mode);
        Interlocked.Exchange(ref _lastSentTimestamp, TimeInfo.LocalTimestamp);
        Interlocked.Add(ref _bytesSent, bytes.Length);
    }
}
