using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Quenk.Server;

/// <summary>
/// One operation encoded as an envelope, once, on the thread that sends it. The bytes are never changed
/// afterwards: every peer copies them into its own batch and writes its own operation index over its copy,
/// so one event reaches many peers without being encoded, stamped or read by two threads at once.
/// </summary>
public sealed class SerializedOperation
{
    /// <summary>Offset of the int16 operation index inside an envelope.</summary>
    public const int INDEX_OFFSET = 4;

    // This thread's operation lent to a sender that hands it to peers (which copy it) and gives it back.
    [ThreadStatic]
    private static SerializedOperation? _spare;

    private byte[] _envelope;
    private int _length;
    private bool _lent;

    private SerializedOperation(byte[] envelope, INetworkOperation operation)
    {
        _envelope = envelope;
        _length = envelope.Length;
        Fill(operation);
    }

    /// <summary>The envelope's bytes.</summary>
    public ReadOnlySpan<byte> Envelope => _envelope.AsSpan(0, _length);

    public NetworkOperationType Type { get; private set; }

    public byte OperationCode { get; private set; }

    public bool IsReliable { get; private set; }

    public bool IsOrdered { get; private set; }

    public bool IsDeffered { get; private set; }

    /// <summary>Encodes the operation; null (with the factory's error line) when it cannot be written whole.</summary>
    public static SerializedOperation? Create(INetworkOperationFactory factory, INetworkOperation operation)
    {
        BinaryCacheWriter writer = SendBuffers.TakeEncodeWriter(EncodeCapacity);
        try
        {
            return factory.Serialize(writer, operation) ? new SerializedOperation(writer.WrittenSpan.ToArray(), operation) : null;
        }
        finally
        {
            SendBuffers.KeepEncodeWriter(writer);
        }
    }

    /// <summary>
    /// As <see cref="Create"/>, into this thread's one reused operation, for a caller that only hands it to peers (each
    /// copies it at once) and then gives it back with <see cref="Return"/>: a broadcast every tick or an answer to every
    /// request makes no envelope of its own. Lent out already (a send inside a send), it makes a new one.
    /// </summary>
    public static SerializedOperation? Lend(INetworkOperationFactory factory, INetworkOperation operation)
    {
        BinaryCacheWriter writer = SendBuffers.TakeEncodeWriter(EncodeCapacity);
        try
        {
            return factory.Serialize(writer, operation) ? LendCopy(writer, operation) : null;
        }
        finally
        {
            SendBuffers.KeepEncodeWriter(writer);
        }
    }

    private static SerializedOperation LendCopy(BinaryCacheWriter writer, INetworkOperation operation)
    {
        SerializedOperation? spare = _spare;
        if (spare == null || spare._lent)
        {
            spare = new SerializedOperation(writer.WrittenSpan.ToArray(), operation);
            _spare ??= spare;
        }
        else
        {
            ReadOnlySpan<byte> written = writer.WrittenSpan;
            if (spare._envelope.Length < written.Length)
            {
                spare._envelope = new byte[Math.Max(written.Length, spare._envelope.Length * 2)];
            }

            written.CopyTo(spare._envelope);
            spare._length = written.Length;
            spare.Fill(operation);
        }

        spare._lent = true;
        return spare;
    }

    /// <summary>Gives back an operation of <see cref="Lend"/>; it must not be used after.</summary>
    public static void Return(SerializedOperation? operation)
    {
        if (operation != null)
        {
            operation._lent = false;
        }
    }

    private static int EncodeCapacity => Math.Max(NetworkConfig.MessageMaxSize, 16);

    private void Fill(INetworkOperation operation)
    {
        Type = operation.Type;
        OperationCode = operation.OperationCode;
        IsReliable = operation.IsReliable;
        IsOrdered = operation.IsOrdered;
        IsDeffered = operation.IsDeffered;
    }
}
