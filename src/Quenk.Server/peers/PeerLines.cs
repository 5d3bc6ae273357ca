namespace Quenk.Server;

/// <summary>
/// The lines the peers of one server write at whatever rate a sender likes (a connection made or ended, a datagram
/// that cannot be read): each kind is written once per interval with the count held back, so a flood of connections
/// or of bad datagrams grows the log by a bounded rate.
/// </summary>
public sealed class PeerLines
{
    /// <summary>The lines of peers made without a server's own (tests that make a peer by hand).</summary>
    public static PeerLines Shared { get; } = new();

    public LogThrottle Created { get; } = new(1000);

    public LogThrottle Disposed { get; } = new(1000);

    public LogThrottle Undecryptable { get; } = new();

    public LogThrottle Unreadable { get; } = new();
}
