using System.Net.Sockets;
using MySqlConnector;

namespace Orvane.General.DB;

/// <summary>
/// A pooled session the database closed while it lay idle in the pool (an operator's kill, the database restarted).
/// Without a session reset the pool lends it without a word to the server, so the first command on it finds the
/// connection closed. Work of which nothing can have landed then runs once more on a fresh session: a transaction
/// whose commit was not sent (the database rolls back what a lost session began), a read that handed on no row. An
/// autocommitted write is not: its statement may have landed before the connection went, and only its caller can tell.
/// </summary>
internal static class LostSession
{
    /// <summary>Whether the connection, once open, was found closed by the other side (not a time-out: a paused database keeps its sessions).</summary>
    public static bool Is(Exception ex)
    {
        for (Exception? e = ex; e != null; e = e.InnerException)
        {
            switch (e)
            {
                case MySqlException { ErrorCode: MySqlErrorCode.CommandTimeoutExpired }:
                case TimeoutException:
                case OperationCanceledException:
                    return false;
                case MySqlEndOfStreamException:
                case SocketException:
                case IOException:
                    return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Closes the pool's idle sessions and retires those lent out when they come back, so the next try opens a fresh
    /// one instead of taking another the database closed with this one. Not held back when others clear too: a clear
    /// skipped would let the try take a dead session again, and a database loses its sessions seldom.
    /// The connections kept open between works go first: they hold their sessions outside the pool. With
    /// <paramref name="quiet"/> false a failure to clear is thrown to the caller.
    /// </summary>
    public static async ValueTask ClearPoolAsync(string connectionString, bool quiet = true)
    {
        try
        {
            await CommandCache.For(connectionString).ClearKeptAsync().ConfigureAwait(false);
            await using var connection = new MySqlConnection(connectionString);
            await MySqlConnection.ClearPoolAsync(connection).ConfigureAwait(false);
        }
        catch (Exception) when (quiet)
        {
            // A pool that could not be cleared leaves its sessions as they are; the try after this one finds out.
        }
    }
}
