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

    [ThreadStatic]
    private static BinaryCacheWriter? _writer;

    private SerializedOperation(byte[] envelope, INetworkOperation operation)
    {
        Envelope = envelope;
        Type = operation.Type;
        OperationCode = operation.OperationCode;
        IsReliable = operation.IsReliable;
        IsOrdered = operation.IsOrdered;
        IsDeffered = operation.IsDeffered;
    }

    public byte[] Envelope { get; }

    public NetworkOperationType Type { get; }

    public byte OperationCode { get; }

    public bool IsReliable { get; }

    public bool IsOrdered { get; }

    public bool IsDeffered { get; }

    /// <summary>Encodes the operation; null (with the factory's error line) when it cannot be written whole.</summary>
    public static SerializedOperation? Create(INetworkOperationFactory factory, INetworkOperation operation)
    {
        int capacity = Math.Max(NetworkConfig.MessageMaxSize, 16);
        BinaryCacheWriter? writer = _writer;
        if (writer == null || writer.Capacity != capacity)
        {
            writer = new BinaryCacheWriter(capacity);
            _writer = writer;
        }

        writer.Reset();
        if (!factory.Serialize(writer, operation))
        {
            return null;
        }

        return new SerializedOperation(writer.WrittenSpan.ToArray(), operation);
    }
}
