using Quenk.Network.TransmitProtocol;

namespace Quenk.Network.GameServer;

/// <summary>
/// Maps operation codes to message classes and frames operations in envelopes:
/// int16 length of what follows, kind byte, code byte, int16 index, body.
/// Messages are registered explicitly at start-up; a later registration of the same kind and code
/// replaces the earlier one. The tables are only read once peers exist.
/// </summary>
public sealed class NetworkOperationFactory : INetworkOperationFactory
{
    /// <summary>Bytes of the envelope header after its length field.</summary>
    public const int HEADER_AFTER_LENGTH = 4;

    private readonly Func<INetworkOperation>?[] _events = new Func<INetworkOperation>?[256];
    private readonly Func<INetworkOperation>?[] _requests = new Func<INetworkOperation>?[256];
    private readonly Func<INetworkOperation>?[] _responses = new Func<INetworkOperation>?[256];

    // Handled requests of the reusable kinds not streamed by one peer, kept per code for the requests of every peer:
    // taken out of a slot by one atomic exchange when a request of the code is decoded, put back after its last use.
    private readonly KeptKind?[] _kept = new KeptKind?[256];
    private readonly LogThrottle _unknownRequestLine;
    private readonly LogThrottle _unknownResponseLine;
    private readonly LogThrottle _unknownEventLine;
    private readonly LogThrottle _misreadLine;

    /// <param name="clock">Milliseconds of a monotonic clock for the decoding lines' interval; the process's tick count when none is given.</param>
    public NetworkOperationFactory(Func<long>? clock = null)
    {
        _unknownRequestLine = new LogThrottle(clock: clock);
        _unknownResponseLine = new LogThrottle(clock: clock);
        _unknownEventLine = new LogThrottle(clock: clock);
        _misreadLine = new LogThrottle(clock: clock);
    }

    /// <summary>Registers a message class under the code its instances carry, in the table of its kind.</summary>
    public NetworkOperationFactory Register<T>()
        where T : class, INetworkOperation, new()
    {
        Func<INetworkOperation> creator = static () => new T();
        INetworkOperation sample = creator();
        Func<INetworkOperation>?[] table = sample switch
        {
            INetworkEvent => _events,
            INetworkResponse => _responses,
            INetworkRequest => _requests,
            _ => throw new ArgumentException(typeof(T).Name + " is not a request, response or event"),
        };
        if (sample is IReusableRequest && sample is NetworkOperation { Params.OptionalParamsCount: > 0 })
        {
            throw new ArgumentException(typeof(T).Name + " is reused between requests, so none of its parameters may be optional");
        }

        table[sample.OperationCode] = creator;
        if (table == _requests)
        {
            _kept[sample.OperationCode] = sample is IReusableRequest and not IStreamedRequest ? new KeptKind(typeof(T)) : null;
        }

        return this;
    }

    public INetworkEvent? CreateEvent(byte code)
    {
        if (_events[code] is { } creator)
        {
            return (INetworkEvent)creator();
        }

        Log.Error("Cannot create event operation code " + code);
        return null;
    }

    public INetworkRequest? CreateRequest(byte code) => _requests[code]?.Invoke() as INetworkRequest;

    public bool HasResponse(byte code) => _responses[code] != null;

    /// <summary>
    /// Keeps a handled request of a reusable kind for the next decoding of its code, from any peer. The caller gives it
    /// up: nothing may read or refer to it any more. With its kind's slots full, or of another kind, it is left to the collector.
    /// </summary>
    public void GiveBack(INetworkRequest request)
    {
        if (_kept[request.OperationCode] is not { } kind || request.GetType() != kind.Type)
        {
            return;
        }

        ExchangeSlots.Keep(kind.Slots, request);
    }

    /// <summary>Handled requests kept for the next decodings of their code.</summary>
    public int KeptRequests(byte code) => _kept[code] is { } kind ? ExchangeSlots.Count(kind.Slots) : 0;

    private INetworkRequest? TakeKept(byte code) => _kept[code] is { } kind ? ExchangeSlots.Take(kind.Slots) : null;

    public INetworkResponse? CreateResponse(INetworkRequest request)
    {
        if (_responses[request.OperationCode] is not { } creator)
        {
            Log.Error("No response created for operation code " + request.OperationCode);
            return null;
        }

        var response = (INetworkResponse)creator();
        response.IsHolded = false;
        response.TemporaryIdentifier = request.TemporaryIdentifier;
        return response;
    }

    public bool Serialize(IWriter writer, INetworkOperation operation)
    {
        long start = writer.Position;
        bool overflowBefore = writer.HasOverflow;
        string? failure = null;
        try
        {
            writer.Write((short)0);
            long bodyStart = writer.Position;
            writer.Write((byte)operation.Type);
            writer.Write(operation.OperationCode);
            writer.Write(operation.OperationIndex);
            operation.Serialize(writer);
            long end = writer.Position;
            long length = end - bodyStart;
            if (writer.HasOverflow && !overflowBefore)
            {
                failure = "it does not fit in the " + writer.GetType().Name + " buffer";
            }
            else if (length > short.MaxValue)
            {
                failure = "its " + length + " bytes exceed the envelope's length field";
            }
            else
            {
                writer.Position = start;
                writer.Write((short)length);
                writer.Position = end;
            }
        }
        catch (Exception ex)
        {
            failure = ex.GetType().Name + ": " + ex.Message;
        }

        if (failure == null)
        {
            return true;
        }

        writer.Position = start;
        if (!overflowBefore)
        {
            writer.ClearOverflow();
        }

        Log.Error("Operation " + operation.Type + " code " + operation.OperationCode + " is not sent: " + failure);
        return false;
    }

    /// <summary>
    /// Reads one envelope. Unknown codes are skipped; a body that reads more or fewer bytes than announced
    /// is logged and decoding goes on at the announced end. Throws on an unknown kind, a length that does
    /// not fit the data, or a body cut short.
    /// </summary>
    public INetworkOperation? Deserialize(IReader reader) => Deserialize(reader, null);

    public INetworkOperation? Deserialize(IReader reader, INetworkOperation? reusable)
    {
        reader.Read(out short length);
        long start = reader.Position;
        if (length < HEADER_AFTER_LENGTH || length > reader.Remaining)
        {
            throw new InvalidDataException("envelope length " + length + " with " + reader.Remaining + " bytes left");
        }

        reader.Read(out byte kind);
        reader.Read(out byte code);
        reader.Read(out short index);

        Func<INetworkOperation>? creator;
        switch (kind)
        {
            case (byte)NetworkOperationType.Request:
                creator = _requests[code];
                if (creator == null && _unknownRequestLine.Pass(out long heldRequests))
                {
                    Log.Info("Cannot create network request" + LogThrottle.Tail(heldRequests));
                }

                break;
            case (byte)NetworkOperationType.Response:
                creator = _responses[code];
                if (creator == null && _unknownResponseLine.Pass(out long heldResponses))
                {
                    Log.Error("Cannot create network response" + LogThrottle.Tail(heldResponses));
                }

                break;
            case (byte)NetworkOperationType.Event:
                creator = _events[code];
                if (creator == null && _unknownEventLine.Pass(out long heldEvents))
                {
                    Log.Error("Cannot create network event" + LogThrottle.Tail(heldEvents));
                }

                break;
            default:
                throw new InvalidDataException("Unknown network operation type = " + kind);
        }

        INetworkOperation? operation = reusable is IReusableRequest && creator != null && (byte)reusable.Type == kind && reusable.OperationCode == code
            ? reusable
            : (kind == (byte)NetworkOperationType.Request && creator != null ? TakeKept(code) : null) ?? creator?.Invoke();
        operation?.Deserialize(reader);

        long expectedEnd = start + length;
        if (reader.Position != expectedEnd)
        {
            // Logged for an unknown code too: its body is skipped the same way.
            if (_misreadLine.Pass(out long held))
            {
                Log.Error("Error, Invalid network protocol, change the reader position " + reader.Position + " / " + expectedEnd
                    + "; prev operation " + kind + " opCode = " + code + LogThrottle.Tail(held));
            }

            reader.Position = expectedEnd;
        }

        if (operation != null)
        {
            operation.OperationIndex = index;
        }

        return operation;
    }

    public void Skip(IReader reader)
    {
        reader.Read(out short length);
        if (length < HEADER_AFTER_LENGTH || length > reader.Remaining)
        {
            throw new InvalidDataException("envelope length " + length + " with " + reader.Remaining + " bytes left");
        }

        reader.Position += length;
    }

    /// <summary>
    /// Decodes every envelope of one datagram into <paramref name="output"/>. Malformed data ends the
    /// datagram with one logged error; what was decoded before it is kept. Never throws.
    /// </summary>
    public bool DecodeDatagram(IReader reader, List<INetworkOperation> output)
    {
        try
        {
            while (!reader.IsEndOfData)
            {
                INetworkOperation? operation = Deserialize(reader);
                if (operation != null)
                {
                    output.Add(operation);
                }
            }

            return true;
        }
        catch (Exception ex)
        {
            Log.Error("Cannot decode datagram: " + ex.GetType().Name + ": " + ex.Message);
            return false;
        }
    }

    /// <summary>Decodes a datagram held in a byte array.</summary>
    public bool DecodeDatagram(byte[] data, int offset, int length, List<INetworkOperation> output) =>
        DecodeDatagram(new BinaryCacheReader(data, offset, length), output);

    /// <summary>The class registered under a reusable request code, and its handled requests kept for the next ones.</summary>
    private sealed class KeptKind
    {
        // A request is out of its slot only from its decoding to the end of its handler, but rooms that start together
        // have each of their players ask a ready, a set-up and a sync within milliseconds, and matches that end together
        // a find-room each: with eight a kind, one such request in five was still made anew at 300 players.
        private const int KEPT_PER_KIND = 64;

        public KeptKind(Type type)
        {
            Type = type;
        }

        public Type Type { get; }

        public INetworkRequest?[] Slots { get; } = new INetworkRequest?[KEPT_PER_KIND];
    }
}
