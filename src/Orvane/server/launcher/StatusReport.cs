using Orvane.General.DB;

namespace Orvane.Server.Launcher;

/// <summary>The status row's statement: the players online now and the time of the report.</summary>
public static class StatusReport
{
    public static SqlQuery Statement(int online) => new(
        nameof(Queries.UpdateStatusReport),
        "UPDATE " + Names.STATUS_REPORT + " SET " + Names.StatusReport.ONLINE + " = @online, "
            + Names.StatusReport.LAST_REPORT_DATETIME + " = NOW() LIMIT 1;",
        new SqlParam("online", online));
}
