using System.Numerics;
using Quenk.Network.TransmitProtocol;
using static Quenk.ExchangeSlots;

namespace Quenk.Server;

/// <summary>
/// The buffers a send needs for a moment (the writer an operation is encoded in, the writer a datagram is built in,
/// both of the message size and growing to it as writes need, and the buffer it is sealed into), shared by every
/// sending thread: each is taken for one send and put back right after it. Kept per thread they cost every new thread its own set (three buffers of the message size) on its
/// first send, and the platform pool, whose floor is set high, starts a hundred threads or more when a burst of
/// database answers comes in (the logins and registrations of many players at once), each of which sends an answer
/// once; here a new thread takes a set another thread put back.
/// </summary>
internal static class SendBuffers
{
    // Enough for every thread that can be sending at one time on a machine of this size: a send takes one of each and
    // holds it for microseconds, so with more threads than slots only a burst finds them all taken (and makes one).
    private static readonly int SLOTS = Math.Max(8, Environment.ProcessorCount * 2);

    private const int FIRST_SEAL_BUFFER_SIZE = 1024;

    private static readonly BinaryCacheWriter?[] _encodeWriters = new BinaryCacheWriter?[SLOTS];
    private static readonly BinaryCacheWriter?[] _datagramWriters = new BinaryCacheWriter?[SLOTS];
    private static readonly byte[]?[] _sealBuffers = new byte[]?[SLOTS];

    /// <summary>A writer of <paramref name="capacity"/> bytes to encode one operation in, empty; give it back with <see cref="KeepEncodeWriter"/>.</summary>
    public static BinaryCacheWriter TakeEncodeWriter(int capacity) => TakeWriter(_encodeWriters, capacity);

    public static void KeepEncodeWriter(BinaryCacheWriter writer) => Keep(_encodeWriters, writer);

    /// <summary>A writer of <paramref name="capacity"/> bytes to build one datagram in, empty; give it back with <see cref="KeepDatagramWriter"/>.</summary>
    public static BinaryCacheWriter TakeDatagramWriter(int capacity) => TakeWriter(_datagramWriters, capacity);

    public static void KeepDatagramWriter(BinaryCacheWriter writer) => Keep(_datagramWriters, writer);

    /// <summary>
    /// A buffer of at least <paramref name="length"/> bytes to seal one datagram into; give it back with
    /// <see cref="KeepSealBuffer"/>. A new one is made at the length rounded up to a power of two (1 KB at least), not
    /// at the largest a datagram can be: most are a few hundred bytes, and one too small for a later datagram is left
    /// to the collector when that datagram makes a larger one.
    /// </summary>
    public static byte[] TakeSealBuffer(int length)
    {
        byte[]? buffer = Take(_sealBuffers);
        return buffer != null && buffer.Length >= length ? buffer : new byte[SealBufferSize(length)];
    }

    internal static int SealBufferSize(int length) =>
        length <= FIRST_SEAL_BUFFER_SIZE ? FIRST_SEAL_BUFFER_SIZE : (int)Math.Min(BitOperations.RoundUpToPowerOf2((uint)length), int.MaxValue);

    public static void KeepSealBuffer(byte[] buffer) => Keep(_sealBuffers, buffer);

    // A writer of another size (the message size changed) is left to the collector.
    private static BinaryCacheWriter TakeWriter(BinaryCacheWriter?[] slots, int capacity)
    {
        BinaryCacheWriter? writer = Take(slots);
        if (writer == null || writer.Capacity != capacity)
        {
            return new BinaryCacheWriter(capacity);
        }

        writer.Reset();
        return writer;
    }
}
