using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Tests.Operations;

namespace Quenk.Tests.Client;

/// <summary>Mirrors the game's clock request: code 200, no parameters, reliable.</summary>
internal sealed class TimeSyncRequest : NetworkRequest<TimeSyncRequest>
{
    public TimeSyncRequest()
        : base(200)
    {
        // Sent by hand, not by a request task: the identifier a task would give is set here.
        TemporaryIdentifier = 0;
        SetReliable(true);
    }
}

/// <summary>Mirrors the game's clock answer: the server's clock when the answer was written.</summary>
internal sealed class TimeSyncResponse : NetworkResponse<TimeSyncResponse>
{
    public readonly TimestampParam ServerTimestamp = new();

    public TimeSyncResponse()
        : base(200)
    {
        SetReliable(true);
        AddParam(ServerTimestamp);
    }
}

/// <summary>Shares code 21 with <see cref="PlainRequest"/>, so it can answer an echo request's id with the wrong code.</summary>
internal sealed class PlainResponse : NetworkResponse<PlainResponse>
{
    public PlainResponse()
        : base(21)
    {
    }
}

/// <summary>Deferred, reliable and unordered: waits in the peer's writer for the next non-deferred operation.</summary>
internal sealed class DeferredNoteRequest : NetworkRequest<DeferredNoteRequest>
{
    public readonly IntParam Number = new();

    public DeferredNoteRequest()
        : base(30)
    {
        // Sent by hand, not by a request task: the identifier a task would give is set here.
        TemporaryIdentifier = 0;
        SetDeffered(true);
        SetReliable(true);
        SetOrdered(false);
        AddParam(Number);
    }

    public static DeferredNoteRequest With(int number)
    {
        var request = new DeferredNoteRequest();
        request.Number.Value = number;
        return request;
    }
}

/// <summary>Ordered but not reliable.</summary>
internal sealed class SequencedRequest : NetworkRequest<SequencedRequest>
{
    public SequencedRequest()
        : base(31)
    {
        // Sent by hand, not by a request task: the identifier a task would give is set here.
        TemporaryIdentifier = 0;
        SetReliable(false);
        SetOrdered(true);
    }
}

/// <summary>Neither reliable nor ordered.</summary>
internal sealed class UnreliableRequest : NetworkRequest<UnreliableRequest>
{
    public UnreliableRequest()
        : base(32)
    {
        // Sent by hand, not by a request task: the identifier a task would give is set here.
        TemporaryIdentifier = 0;
        SetReliable(false);
        SetOrdered(false);
    }
}

/// <summary>Answered by the test server's handler, which throws when <see cref="Number"/> is 0.</summary>
internal sealed class FaultRequest : NetworkRequest<FaultRequest>
{
    public readonly IntParam Number = new();

    public FaultRequest()
        : base(33)
    {
        // Sent by hand, not by a request task: the identifier a task would give is set here.
        TemporaryIdentifier = 0;
        AddParam(Number);
    }

    public static FaultRequest With(int number)
    {
        var request = new FaultRequest();
        request.Number.Value = number;
        return request;
    }
}

internal sealed class FaultResponse : NetworkResponse<FaultResponse>
{
    public readonly IntParam Number = new();

    public FaultResponse()
        : base(33)
    {
        AddParam(Number);
    }
}

internal static class ClientTestFactory
{
    public static NetworkOperationFactory Create() => TestFactory.Create()
        .Register<TimeSyncRequest>()
        .Register<TimeSyncResponse>()
        .Register<PlainResponse>()
        .Register<DeferredNoteRequest>()
        .Register<SequencedRequest>()
        .Register<UnreliableRequest>()
        .Register<FaultRequest>()
        .Register<FaultResponse>();

    public static TextEvent Text(string text)
    {
        var e = new TextEvent();
        e.Text.Value = text;
        return e;
    }
}
