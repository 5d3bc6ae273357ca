using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using LiteNetLib.Layers;

namespace Quenk.Tests.Server;

/// <summary>
/// Reads the transport's header of each datagram a test client's socket takes in (the packets of a merged one each on
/// their own) and hands the datagram on unchanged: what the server put on the wire, which the client's events, having
/// dropped duplicates and acknowledgements, no longer show.
/// </summary>
internal sealed class UdpPacketTap : PacketLayerBase
{
    // The transport's packet kinds read here: the low five bits of a packet's first byte.
    private const int PROPERTY_MASK = 0x1F;
    private const int CHANNELED = 1;
    private const int ACK = 3;
    private const int PING = 4;
    private const int MERGED = 13;

    private readonly ConcurrentQueue<(bool Ack, byte Channel, ushort Sequence)> _channeled = new();
    private int _pings;

    public UdpPacketTap()
        : base(0)
    {
    }

    /// <summary>Every channeled packet and acknowledgement the server sent, with its channel and sequence, in arrival order.</summary>
    public IReadOnlyList<(bool Ack, byte Channel, ushort Sequence)> Channeled => _channeled.ToArray();

    /// <summary>The server's pings: it sends one a second whatever else it sends, a step of its own clock to wait for.</summary>
    public int Pings => Volatile.Read(ref _pings);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) => Read(data.AsSpan(0, length));

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    private void Read(ReadOnlySpan<byte> packet)
    {
        if (packet.IsEmpty)
        {
            return;
        }

        switch (packet[0] & PROPERTY_MASK)
        {
            case MERGED:
                for (int position = 1; position + 2 <= packet.Length;)
                {
                    int size = BinaryPrimitives.ReadUInt16LittleEndian(packet[position..]);
                    Read(packet.Slice(position + 2, Math.Min(size, packet.Length - position - 2)));
                    position += 2 + size;
                }

                break;
            case CHANNELED or ACK when packet.Length >= 4:
                _channeled.Enqueue(((packet[0] & PROPERTY_MASK) == ACK, packet[3], BinaryPrimitives.ReadUInt16LittleEndian(packet[1..])));
                break;
            case PING:
                Interlocked.Increment(ref _pings);
                break;
        }
    }
}
