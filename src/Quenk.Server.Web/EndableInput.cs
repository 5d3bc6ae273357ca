using System.Buffers;
using System.IO.Pipelines;
using System.Runtime.CompilerServices;

namespace Quenk.Server.Network.Tcp;

/// <summary>
/// The input of an accepted connection, which the listener can end with nothing thrown anywhere above it. The
/// framework's WebSocket ends a pending receive without an exception only when its peer's close frame comes: a
/// cancelled token, an aborted stream or a broken pipe each throw on through every await between the pipe and the
/// receive (some six, in the HTTP layer and the WebSocket), and a flood of connections that the server crowds out or
/// times out ends hundreds of them a second. Once ended, the next read (or the one under way) is handed the close
/// frame the client did not send, and the reads after it the end of the input; the bytes still on the wire are not
/// read. The client sees what it saw before: the connection closed, with no close frame of the server's.
/// </summary>
internal sealed class EndableInput : PipeReader, IDuplexPipe
{
    // A client's close frame with no status: final, opcode 8, masked (every client frame is), length 0, a zero mask.
    private static readonly byte[] CloseFrame = [0x88, 0x80, 0, 0, 0, 0];

    private readonly PipeReader _inner;
    private volatile bool _ended;

    // The reader's side only (one reader at a time, as for every pipe): set once the close frame has been handed on.
    private bool _ending;
    private ReadOnlySequence<byte> _rest;

    public EndableInput(IDuplexPipe transport)
    {
        _inner = transport.Input;
        Output = transport.Output;
    }

    public PipeReader Input => this;

    public PipeWriter Output { get; }

    /// <summary>Ends the input: a read under way returns the close frame, and so does the next one if none is.</summary>
    public void End()
    {
        _ended = true;
        _inner.CancelPendingRead();
    }

    public override ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        if (_ended)
        {
            return new ValueTask<ReadResult>(Ending());
        }

        ValueTask<ReadResult> read = _inner.ReadAsync(cancellationToken);
        return read.IsCompletedSuccessfully ? new ValueTask<ReadResult>(Passed(read.Result)) : ReadAwaitedAsync(read);
    }

    public override bool TryRead(out ReadResult result)
    {
        if (_ended)
        {
            result = Ending();
            return true;
        }

        if (!_inner.TryRead(out result))
        {
            return false;
        }

        result = Passed(result);
        return true;
    }

    public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

    public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
    {
        if (_ending)
        {
            _rest = _rest.Slice(consumed);
            return;
        }

        _inner.AdvanceTo(consumed, examined);
    }

    public override void CancelPendingRead() => _inner.CancelPendingRead();

    public override void Complete(Exception? exception = null) => _inner.Complete(exception);

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<ReadResult> ReadAwaitedAsync(ValueTask<ReadResult> read) => Passed(await read.ConfigureAwait(false));

    // A read cancelled by the end becomes the close frame; any other result is the connection's own.
    private ReadResult Passed(ReadResult result)
    {
        if (!result.IsCanceled || !_ended)
        {
            return result;
        }

        _inner.AdvanceTo(result.Buffer.Start);
        return Ending();
    }

    private ReadResult Ending()
    {
        if (!_ending)
        {
            _ending = true;
            _rest = new ReadOnlySequence<byte>(CloseFrame);
        }

        return new ReadResult(_rest, isCanceled: false, isCompleted: _rest.IsEmpty);
    }
}
