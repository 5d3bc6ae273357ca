/*
 * Defines small network operations of different shapes, from an event with no parameters to one
 * with a record array, a byte blob and a position. Each class creates its parameters as fields and
 * hands them to its base in the constructor, so callers set values through the fields. TestFactory
 * registers the eight operations with a new factory. A code is not unique to a class: 20 belongs
 * to a request and its response, and 61 to two events.
 */
using System.Numerics;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Quenk.Tests.Operations;

internal static class TestConverters
{
    /// <summary>
    /// Serves both axes of the positions in RosterEvent, MovedEvent and SpawnedEvent, so a change
    /// of this range reaches all three events at once.
    /// </summary>
    public static readonly ShortFloatConverter Position = new(-110f, 110f);
}

internal sealed class EmptyEvent : NetworkEvent<EmptyEvent>
{
    public EmptyEvent()
        : base(10)
    {
    }
}

internal sealed class TextEvent : NetworkEvent<TextEvent>
{
    public readonly StringParam Text = new();

    public TextEvent()
        : base(11)
    {
        AddParam(Text);
    }
}

internal sealed class NameRecord : ParamsCollection
{
    public readonly StringParam Name = new();
    public readonly ByteParam Level = new(true);

    public NameRecord()
    {
        Add(Name);
        Add(Level);
    }
}

internal sealed class RosterEvent : NetworkEvent<RosterEvent>
{
    public readonly DynamicTypedArrayParam<NameRecord> Names = new(255);
    public readonly DynamicByteArrayParam Blob = new(64, true);
    public readonly ShortVector2Param Position = new(TestConverters.Position, TestConverters.Position, true);

    public RosterEvent()
        : base(12)
    {
        AddParam(Names);
        AddParam(Blob);
        AddParam(Position);
    }
}

internal sealed class EchoRequest : NetworkRequest<EchoRequest>
{
    public readonly IntParam Number = new();
    public readonly StringParam Text = new(true);

    public EchoRequest()
        : base(20)
    {
        // A newly built request starts with identifier 0.
        TemporaryIdentifier = 0;
        AddParam(Number);
        AddParam(Text);
    }
}

internal sealed class EchoResponse : NetworkResponse<EchoResponse>
{
    public readonly IntParam Number = new();

    public EchoResponse()
        : base(20)
    {
        AddParam(Number);
    }
}

internal sealed class PlainRequest : NetworkRequest<PlainRequest>
{
    public readonly IntParam Number = new();

    public PlainRequest()
        : base(21)
    {
        TemporaryIdentifier = 0;
        AddParam(Number);
    }
}

/// <summary>Two classes that share event code 61 with the same layout.</summary>
internal sealed class MovedEvent : NetworkEvent<MovedEvent>
{
    public readonly ByteParam Code = new();
    public readonly IntParam Id = new();
    public readonly ShortVector2Param Position = new(TestConverters.Position, TestConverters.Position, true);

    public MovedEvent()
        : base(61)
    {
        // The same three kinds of parameter, in the same order, as in SpawnedEvent: change one
        // constructor without the other and the layouts for code 61 part.
        AddParam(Code);
        AddParam(Id);
        AddParam(Position);
    }

    public Vector2 Value => Position.Value;
}

internal sealed class SpawnedEvent : NetworkEvent<SpawnedEvent>
{
    public readonly ByteParam Code = new();
    public readonly IntParam Id = new();
    public readonly ShortVector2Param Position = new(TestConverters.Position, TestConverters.Position, true);

    public SpawnedEvent()
        : base(61)
    {
        AddParam(Code);
        AddParam(Id);
        AddParam(Position);
    }
}

internal static class TestFactory
{
    /// <summary>
    /// Builds a new factory on each call, so a registration one test adds does not show in another
    /// test's factory.
    /// </summary>
    public static NetworkOperationFactory Create() => new NetworkOperationFactory()
        .Register<EmptyEvent>()
        .Register<TextEvent>()
        .Register<RosterEvent>()
        .Register<EchoRequest>()
        .Register<EchoResponse>()
        .Register<PlainRequest>()
        .Register<MovedEvent>()
        .Register<SpawnedEvent>();
}
