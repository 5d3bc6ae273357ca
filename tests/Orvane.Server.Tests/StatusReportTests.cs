/*
 * Checks that AutomaticServerStatusReporter reports as soon as it is constructed, with no separate
 * start call. It is given two delegates, one that writes a report and one that supplies the online
 * count, and the tests poll for the effect and then stop it.
 */
using System.Globalization;
using Orvane.Server.Launcher;
using Orvane.Server.Tests.Support;
using Orvane.Tests.Database;
using Quenk;

namespace Orvane.Server.Tests;

public sealed class StatusReportTests
{
    [Fact]
    public void The_status_row_gets_the_online_count_at_once_when_the_reporter_starts()
    {
        using TestDatabase database = TestDatabase.Create("status");
        // The 7 from the second delegate reaches the statement as its online argument and is read
        // back from the row.
        var reporter = new AutomaticServerStatusReporter(
            (online, onSucces, onFail) => database.Helper.ExecuteNonQuery(StatusReport.Statement(online), onSucces, onFail),
            () => 7);
        try
        {
            Wait.Until(() => Convert.ToInt32(database.Scalar("SELECT ONLINE FROM STATUS_REPORT"), CultureInfo.InvariantCulture) == 7, "the online count in the status row");
        }
        finally
        {
            reporter.Stop();
        }
    }

    [Fact]
    public void A_failed_report_says_so()
    {
        using LogCapture log = LogCapture.Begin();
        // Calls the failure callback straight away, so no database is involved.
        var reporter = new AutomaticServerStatusReporter((_, _, onFail) => onFail?.Invoke(), () => 0);
        try
        {
            Wait.Until(() => log.Contains("Fail on report status.", Log.Level.Info), "the failure line");
        }
        finally
        {
            reporter.Stop();
        }
    }
}
