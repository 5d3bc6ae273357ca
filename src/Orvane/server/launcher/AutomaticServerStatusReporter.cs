using Orvane.General;
using Quenk;

namespace Orvane.Server;

/// <summary>Writes the server's status row at once and then every two minutes, on a pool thread.</summary>
public sealed class AutomaticServerStatusReporter : IReporter
{
    public const int DELAY_BETWEEN_REPORT_MS = 120000;

    private readonly Action<Action?, Action?> _updateStatusReport;
    private readonly ActionTimer _actionTimer;

    /// <param name="updateStatusReport">Writes the status row, calling the first callback on success and the second on failure.</param>
    public AutomaticServerStatusReporter(Action<Action?, Action?> updateStatusReport)
    {
        _updateStatusReport = updateStatusReport;
        _actionTimer = new ActionTimer(DELAY_BETWEEN_REPORT_MS, Report);
        _actionTimer.Start();
    }

    public void Report()
    {
        try
        {
            _updateStatusReport(static () => { }, static () => Log.Info("Fail on report status."));
        }
        catch (Exception)
        {
            Log.Info("Fail on report status.");
        }
    }

    /// <summary>Ends the reports.</summary>
    public void Stop() => _actionTimer.Stop();
}
