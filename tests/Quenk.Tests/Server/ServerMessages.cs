/*
 * Defines the messages the server tests exchange and the factories that decode them. Each message
 * passes its code from ServerCodes to its base constructor and hands its parameters over with
 * AddParam. A request and its response share one code and are told apart by their type. Some
 * messages deliberately lack a response class or hold an optional parameter, because tests rely on
 * the refusal that follows. A message is decoded only by a side whose factory in ServerFactories
 * registers it.
 */
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Quenk.Tests.Server;

internal static class ServerCodes
{
    public const byte ECHO = 1;
    public const byte THROW = 2;
    /// <summary>
    /// The tests also spell out codes 3 and 4 in expected hex and log texts, so changing either
    /// value means changing those too.
    /// </summary>
    public const byte UNHANDLED = 3;
    public const byte BOUNDED = 4;
    public const byte MOVE = 5;
    public const byte HOLD = 6;
    public const byte REUSED = 7;
    public const byte SHARED = 8;
    public const byte COUNTED_EVENT = 50;
    public const byte DELIVERED_EVENT = 51;
}

internal sealed class EchoRequest : NetworkRequest<EchoRequest>
{
    public readonly IntParam Number = new();
    /// <summary>
    /// The argument true makes the parameter optional, so a test may send an echo with a number
    /// alone.
    /// </summary>
    public readonly StringParam Text = new(true);

    public EchoRequest()
        : base(ServerCodes.ECHO)
    {
        AddParam(Number);
        AddParam(Text);
    }
}

internal sealed class EchoResponse : NetworkResponse<EchoResponse>
{
    public readonly IntParam Number = new();
    public readonly StringParam Text = new(true);
    /// <summary>
    /// Names the context that handled the request; the echo test expects "lobby" here.
    /// </summary>
    public readonly StringParam HandledBy = new();

    public EchoResponse()
        : base(ServerCodes.ECHO)
    {
        AddParam(Number);
        AddParam(Text);
        AddParam(HandledBy);
    }
}

/// <summary>Number 0 makes the handler throw.</summary>
internal sealed class ThrowRequest : NetworkRequest<ThrowRequest>
{
    public readonly IntParam Number = new();

    public ThrowRequest()
        : base(ServerCodes.THROW)
    {
        AddParam(Number);
    }
}

/// <summary>
/// The client registers this class, so a failed request also comes back as a ThrowResponse, with
/// HasError set, where codes 3 and 4 can only be checked as raw bytes.
/// </summary>
internal sealed class ThrowResponse : NetworkResponse<ThrowResponse>
{
    public readonly IntParam Number = new();

    public ThrowResponse()
        : base(ServerCodes.THROW)
    {
        AddParam(Number);
    }
}

/// <summary>Known to the factory, served by no handler and without a response class.</summary>
internal sealed class UnhandledRequest : NetworkRequest<UnhandledRequest>
{
    public UnhandledRequest()
        : base(ServerCodes.UNHANDLED)
    {
        TemporaryIdentifier = 0;
    }
}

internal sealed class BoundedRequest : NetworkRequest<BoundedRequest>
{
    /// <summary>
    /// The limits are 1 and 10. A test sends 20, which the server answers with error 4 instead of
    /// calling a handler.
    /// </summary>
    public readonly ByteParam Level = new(1, 10, false);

    public BoundedRequest()
        : base(ServerCodes.BOUNDED)
    {
        AddParam(Level);
    }
}

/// <summary>
/// Carries no parameters, and neither does its response, so the code and the temporary identifier
/// are all that pairs the two.
/// </summary>
internal sealed class MoveRequest : NetworkRequest<MoveRequest>
{
    public MoveRequest()
        : base(ServerCodes.MOVE)
    {
        TemporaryIdentifier = 0;
    }
}

internal sealed class MoveResponse : NetworkResponse<MoveResponse>
{
    public MoveResponse()
        : base(ServerCodes.MOVE)
    {
    }
}

internal sealed class HoldRequest : NetworkRequest<HoldRequest>
{
    public readonly IntParam Number = new();

    public HoldRequest()
        : base(ServerCodes.HOLD)
    {
        AddParam(Number);
    }
}

internal sealed class HoldResponse : NetworkResponse<HoldResponse>
{
    public readonly IntParam Number = new();

    public HoldResponse()
        : base(ServerCodes.HOLD)
    {
        AddParam(Number);
    }
}

/// <summary>The two values of the reusable test requests, which their handler records.</summary>
internal interface INumberedRequest
{
    /// <summary>
    /// A property, while the requests hold their parameters in fields: each request therefore
    /// implements it explicitly and returns its field of the same name.
    /// </summary>
    IntParam Number { get; }

    ShortParam Extra { get; }
}

/// <summary>A streamed request: the server decodes it into the object of the peer's request before once that one was handled.</summary>
internal sealed class ReusedRequest : NetworkRequest<ReusedRequest>, IStreamedRequest, INumberedRequest
{
    public readonly IntParam Number = new();
    public readonly ShortParam Extra = new();

    /// <summary>
    /// Returns the parameter object itself, not its value, so a handler sees whatever the latest
    /// decoding put into this request.
    /// </summary>
    IntParam INumberedRequest.Number => Number;

    ShortParam INumberedRequest.Extra => Extra;

    public ReusedRequest()
        : base(ServerCodes.REUSED)
    {
        AddParam(Number);
        AddParam(Extra);
    }
}

/// <summary>A reusable request the decoder keeps for every peer: decoded into an object a request of any peer left.</summary>
internal sealed class SharedRequest : NetworkRequest<SharedRequest>, IReusableRequest, INumberedRequest
{
    public readonly IntParam Number = new();
    public readonly ShortParam Extra = new();

    IntParam INumberedRequest.Number => Number;

    ShortParam INumberedRequest.Extra => Extra;

    public SharedRequest()
        : base(ServerCodes.SHARED)
    {
        // Neither parameter is optional, as a reusable request requires: each decoding must
        // overwrite both, or a value of the request before would remain.
        AddParam(Number);
        AddParam(Extra);
    }
}

/// <summary>Marked reusable, but with an optional parameter that a decoding may leave as the request before had it.</summary>
internal sealed class OptionalReusedRequest : NetworkRequest<OptionalReusedRequest>, IReusableRequest
{
    public readonly IntParam Number = new();
    public readonly StringParam Text = new(true);

    public OptionalReusedRequest()
        : base(ServerCodes.REUSED)
    {
        AddParam(Number);
        AddParam(Text);
    }
}

/// <summary>A parameter that counts how often it is written, to tell how often its message was encoded.</summary>
internal sealed class CountingParam : BaseParam
{
    /// <summary>
    /// Raised with Interlocked and read with Volatile, so no write is lost when messages are
    /// encoded on several threads and a test reads the count from another.
    /// </summary>
    private int _writes;

    public CountingParam()
        : base(false)
    {
        // Set by hand, since this parameter has no value that a test could assign.
        IsInitialized = true;
    }

    public int Writes => Volatile.Read(ref _writes);

    public override bool IsValid => true;

    public override void Write(IWriter writer)
    {
        Interlocked.Increment(ref _writes);
        // One fixed byte for each write; Read must take exactly one as well.
        writer.Write((byte)0xC5);
    }

    /// <summary>
    /// Drops the byte but has to consume it, or Text, which follows in CountedEvent, would be read
    /// one byte too early. Reading leaves the count alone.
    /// </summary>
    public override void Read(IReader reader) => reader.Read(out byte _);
}

/// <summary>
/// The count belongs to the instance: if one event goes to several peers and Writes is 1, it was
/// encoded once and the bytes were shared.
/// </summary>
internal sealed class CountedEvent : NetworkEvent<CountedEvent>
{
    public readonly CountingParam Counter = new();
    public readonly StringParam Text = new();

    public CountedEvent()
        : base(ServerCodes.COUNTED_EVENT)
    {
        AddParam(Counter);
        AddParam(Text);
    }
}

/// <summary>An event sent with the reliability and order a test gives it.</summary>
internal sealed class DeliveredEvent : NetworkEvent<DeliveredEvent>
{
    public readonly IntParam Number = new();

    public DeliveredEvent()
        : base(ServerCodes.DELIVERED_EVENT)
    {
        AddParam(Number);
    }

    /// <summary>
    /// The two flags are independent: With(3, true, false) gives an event with number 3 that is
    /// reliable but not ordered. Both are set before the event is handed out for sending.
    /// </summary>
    public static DeliveredEvent With(int number, bool reliable, bool ordered)
    {
        var networkEvent = new DeliveredEvent();
        networkEvent.Number.Value = number;
        networkEvent.SetReliable(reliable);
        networkEvent.SetOrdered(ordered);
        return networkEvent;
    }
}

/// <summary>
/// Each call builds a new factory, so no server or client shares the requests another decoder
/// keeps. The client list leaves out codes 3 and 4, which have no response class; tests expect the
/// log errors this causes. OptionalReusedRequest is in neither list, since registering it throws.
/// </summary>
internal static class ServerFactories
{
    /// <summary>What the server decodes and answers with.</summary>
    public static NetworkOperationFactory Server() => new NetworkOperationFactory()
        .Register<EchoRequest>()
        .Register<EchoResponse>()
        .Register<ThrowRequest>()
        .Register<ThrowResponse>()
        .Register<UnhandledRequest>()
        .Register<BoundedRequest>()
        .Register<MoveRequest>()
        .Register<MoveResponse>()
        .Register<HoldRequest>()
        .Register<HoldResponse>()
        .Register<ReusedRequest>()
        .Register<SharedRequest>();

    /// <summary>What a test client decodes.</summary>
    public static NetworkOperationFactory Client() => new NetworkOperationFactory()
        .Register<EchoResponse>()
        .Register<ThrowResponse>()
        .Register<MoveResponse>()
        .Register<HoldResponse>()
        .Register<CountedEvent>()
        .Register<DeliveredEvent>();
}
