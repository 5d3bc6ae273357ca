using System.Net.Sockets;
using MySqlConnector;
using Quenk;

namespace Orvane.General.DB;

/// <summary>
/// Failure lines. A fault of one statement is logged with it. An unreachable, paused or overloaded database
/// fails every statement alike, so such a failure is logged once per kind until a statement succeeds again.
/// No line carries a parameter value: the client library's own message can quote one (a duplicate entry),
/// so database errors are logged by their code.
/// </summary>
public sealed partial class SQLHelper
{
    private readonly HashSet<string> _outageKinds = new();
    private volatile bool _inOutage;
    private int _suppressedFailures;

    private static readonly HashSet<MySqlErrorCode> OUTAGE_CODES = new()
    {
        MySqlErrorCode.UnableToConnectToHost,
        MySqlErrorCode.CommandTimeoutExpired,
        MySqlErrorCode.ConnectionCountError,
        MySqlErrorCode.ServerShutdown,
        MySqlErrorCode.QueryInterrupted,
    };

    private void ReportFailure(SqlQuery query, Exception ex)
    {
        string? outage = OutageKind(ex);
        if (outage != null)
        {
            lock (_sync)
            {
                if (!_outageKinds.Add(outage))
                {
                    _suppressedFailures++;
                    return;
                }

                _inOutage = true;
            }

            Log.Error("Query: " + query.Name + " " + query.Text + ", msg: database " + outage + " (" + SafeMessage(ex)
                + "); further failures of this kind are not logged until a statement succeeds");
            return;
        }

        Log.Error("Query: " + query.Name + " " + query.Text + ", stack: " + ex.StackTrace + ", msg: " + SafeMessage(ex));
    }

    private void NoteSuccess()
    {
        if (!_inOutage)
        {
            return;
        }

        int suppressed;
        lock (_sync)
        {
            if (!_inOutage)
            {
                return;
            }

            _inOutage = false;
            _outageKinds.Clear();
            suppressed = _suppressedFailures;
            _suppressedFailures = 0;
        }

        Log.Warning("SQLHelper: database reachable again; " + suppressed + " further failed statements were not logged");
    }

    // The two kinds an outage is logged under: the database answers too slowly, or it cannot be reached
    // (refused, reset, closed, shut down). A dead database fails pooled and new connections in different
    // ways at once, and those are one event to whoever reads the log.
    private const string KIND_TIMEOUT = "timed out";
    private const string KIND_UNREACHABLE = "unreachable";

    internal static string? OutageKind(Exception ex)
    {
        for (Exception? e = ex; e != null; e = e.InnerException)
        {
            switch (e)
            {
                // Transient, but a conflict between two sessions on a healthy database, not an outage.
                case MySqlException { ErrorCode: MySqlErrorCode.LockDeadlock or MySqlErrorCode.LockWaitTimeout }:
                    return null;
                case MySqlException { ErrorCode: MySqlErrorCode.CommandTimeoutExpired }:
                case TimeoutException:
                    return KIND_TIMEOUT;
                case MySqlException m when OUTAGE_CODES.Contains(m.ErrorCode) || m.IsTransient:
                case MySqlEndOfStreamException:
                case SocketException:
                case IOException:
                    return KIND_UNREACHABLE;
            }
        }

        return null;
    }

    private static bool IsDuplicateKey(Exception ex) =>
        ex is MySqlException { ErrorCode: MySqlErrorCode.DuplicateKeyEntry };

    internal static string SafeMessage(Exception ex) => ex switch
    {
        MySqlException m => "MySQL error " + m.ErrorCode + " (" + m.Number + ", state " + m.SqlState + ")",
        _ => ex.GetType().Name + ": " + ex.Message,
    };
}
