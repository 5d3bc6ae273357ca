using System.Runtime.CompilerServices;
using MySqlConnector;

namespace Orvane.General.DB;

/// <summary>
/// A session whose command changed one of its settings for itself (the bulk statements' safe-update mode, see
/// <see cref="SqlStatement.ChangesSession"/>) and failed before its own last statement set it back. The pool lends
/// sessions on without a reset, so the next work on this one would run under the setting the failed command chose;
/// it is set back to the server's value before the session goes back, and a session that cannot even be set back is
/// never lent again.
/// </summary>
internal static class ChangedSession
{
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public static async ValueTask RestoreAsync(MySqlConnection connection, CommandCache commands)
    {
        // A connection that is no longer open lost its session: the pool opens a fresh one in its place.
        if (connection.State != System.Data.ConnectionState.Open)
        {
            return;
        }

        try
        {
            await TextTransaction.RunAsync(connection, commands, Queries.SESSION_SETTINGS_BACK).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // As for a roll-back that failed: clearing the pool retires this session when it comes back. The work's
            // own failure is what gets reported.
            await commands.ClearKeptAsync().ConfigureAwait(false);
            await MySqlConnection.ClearPoolAsync(connection).ConfigureAwait(false);
        }
    }
}
