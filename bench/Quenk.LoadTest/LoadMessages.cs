/*
 * Defines the ping request, its response and the tick event that client and server exchange, with
 * the factories each side uses to decode them.
 */
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Quenk.LoadTest;

internal static class LoadCodes
{
    /// <summary>
    /// Shared by the request, its response and the handler attribute on LoadContext.OnPing, so all
    /// three change together.
    /// </summary>
    public const byte PING = 1;
    public const byte TICK = 2;
    /// <summary>
    /// Sizes both the event's parameter and the array LoadContext puts in it.
    /// </summary>
    public const int PAYLOAD_BYTES = 100;
}

internal sealed class PingRequest : NetworkRequest<PingRequest>
{
    public readonly IntParam Seq = new();

    public PingRequest()
        : base(LoadCodes.PING)
    {
        AddParam(Seq);
    }
}

internal sealed class PingResponse : NetworkResponse<PingResponse>
{
    public readonly IntParam Seq = new();

    public PingResponse()
        : base(LoadCodes.PING)
    {
        AddParam(Seq);
    }
}

/// <summary>The room-tick stand-in: a sequence number and 100 bytes of payload.</summary>
internal sealed class TickEvent : NetworkEvent<TickEvent>
{
    public readonly IntParam Seq = new();
    public readonly DynamicByteArrayParam Payload = new(LoadCodes.PAYLOAD_BYTES);

    public TickEvent()
        : base(LoadCodes.TICK)
    {
        AddParam(Seq);
        AddParam(Payload);
    }
}

internal static class LoadFactories
{
    public static NetworkOperationFactory Server() => new NetworkOperationFactory()
        .Register<PingRequest>()
        .Register<PingResponse>();

    /// <summary>
    /// LoadClient handles exactly these two types; a new message sent to clients needs registering
    /// here and a case there.
    /// </summary>
    public static NetworkOperationFactory Client() => new NetworkOperationFactory()
        .Register<PingResponse>()
        .Register<TickEvent>();
}
