using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Time.Testing;
using Quenk.Server.Network.Tcp;

namespace Quenk.Tests.Web;

// Quenk has a Task of its own (the framework's asynchronous step); here Task is the platform one.
using Task = System.Threading.Tasks.Task;

/// <summary>
/// The listener's connections before their HTTP request, on a clock of the test's own: a connection waits for its
/// first bytes and hands them on unread, the longest waiting goes past the limit, a silent one goes at the time-out.
/// </summary>
public sealed class PendingConnectionsTests
{
    private const int TIMEOUT_MS = 1000;
    private static readonly TimeSpan WAIT = TimeSpan.FromSeconds(10);

    private readonly FakeTimeProvider _time = new();

    [Fact]
    public async Task A_connection_is_handed_on_with_its_first_bytes_unread()
    {
        using var pending = new PendingConnections(max: 4, TIMEOUT_MS, _time);
        var connection = new Connection("a");
        ValueTask<bool> waiting = pending.WaitForFirstBytesAsync(connection.Context);
        Assert.False(waiting.IsCompleted);
        Assert.Equal(1, pending.Count);

        await connection.Send("GET / HTTP/1.1\r\n");
        Assert.True(await waiting.AsTask().WaitAsync(WAIT));

        // The HTTP layer reads the request from its first byte; the connection counts as waiting until it is read.
        ReadResult read = await connection.Context.Transport.Input.ReadAsync();
        Assert.Equal("GET / HTTP/1.1\r\n", Encoding.ASCII.GetString(read.Buffer));
        Assert.Equal(1, pending.Count);
        pending.Remove(connection.Context.ConnectionId);
        Assert.Equal(0, pending.Count);
    }

    [Fact]
    public async Task Past_the_limit_the_longest_waiting_connection_goes_and_the_newer_ones_stay()
    {
        using var pending = new PendingConnections(max: 2, TIMEOUT_MS, _time);
        Connection[] connections = { new("a"), new("b"), new("c") };
        var waits = new List<Task<bool>>();
        foreach (Connection connection in connections)
        {
            waits.Add(pending.WaitForFirstBytesAsync(connection.Context).AsTask());
            _time.Advance(TimeSpan.FromMilliseconds(10));
        }

        Assert.False(await waits[0].WaitAsync(WAIT));
        Assert.False(waits[1].IsCompleted);
        Assert.False(waits[2].IsCompleted);
        Assert.Equal(2, pending.Count);
        Assert.False(connections[0].Aborted, "a connection still waiting for its first bytes is let go, not aborted");
    }

    [Fact]
    public async Task A_connection_without_its_request_goes_at_the_time_out_and_not_before()
    {
        using var pending = new PendingConnections(max: 0, TIMEOUT_MS, _time);
        var silent = new Connection("silent");
        Task<bool> silentWait = pending.WaitForFirstBytesAsync(silent.Context).AsTask();
        var slow = new Connection("slow");
        Task<bool> slowWait = pending.WaitForFirstBytesAsync(slow.Context).AsTask();

        // This one has sent the start of its request, which the HTTP layer has taken, and no more.
        await slow.Send("GET / HT");
        Assert.True(await slowWait.WaitAsync(WAIT));

        _time.Advance(TimeSpan.FromMilliseconds(TIMEOUT_MS - 1));
        Assert.False(silentWait.IsCompleted);
        Assert.False(slow.Aborted);

        _time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.False(await silentWait.WaitAsync(WAIT));
        Assert.True(slow.Aborted, "a connection handed to the HTTP layer without its whole request is aborted at the time-out");
        Assert.Equal(0, pending.Count);
    }

    /// <summary>A connection over in-memory pipes: the test writes what the client sends.</summary>
    private sealed class Connection
    {
        private readonly Pipe _fromClient = new();
        private readonly Pipe _toClient = new();

        public Connection(string id)
        {
            Context = new Aborting(id, new Duplex(_fromClient.Reader, _toClient.Writer), new Duplex(_toClient.Reader, _fromClient.Writer), this);
        }

        public ConnectionContext Context { get; }

        public bool Aborted { get; private set; }

        public async Task Send(string text) => await _fromClient.Writer.WriteAsync(Encoding.ASCII.GetBytes(text));

        private sealed class Aborting(string id, IDuplexPipe transport, IDuplexPipe application, Connection owner)
            : DefaultConnectionContext(id, transport, application)
        {
            public override void Abort(ConnectionAbortedException abortReason)
            {
                owner.Aborted = true;
                base.Abort(abortReason);
            }
        }
    }

    private sealed class Duplex(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;

        public PipeWriter Output { get; } = output;
    }
}
