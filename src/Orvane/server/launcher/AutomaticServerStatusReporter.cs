using Orvane.General;
using Quenk;

namespace Orvane.Server;

/// <summary>Writes the server's status row at once and then every two minutes, on a pool thread.</summary>
public sealed class AutomaticServerStatusReporter : IReporter
{
    public const int DELAY_BETWEEN_REPORT_MS = 120000;

    private readonly Action<int, Action?, Action?> _updateStatusReport;
    private readonly Func<int> _online;
    private readonly ActionTimer _actionTimer;

    /// <param name="updateStatusReport">Writes the status row with the online count, calling the first callback on success and the second on failure.</param>
    /// <param name="online">Players connected now.</param>
    public AutomaticServerStatusReporter(Action<int, Action?, Action?> updateStatusReport, Func<int> online)
    {
        _updateStatusReport = updateStatusReport;
        _online = online;
        _actionTimer = new ActionTimer(DELAY_BETWEEN_REPORT_MS, Report);
        _actionTimer.Start();
    }

    public void Report()
    {
        try
        {
            _updateStatusReport(_online(), static () => { }, static () => Log.Info("Fail on report status."));
        }
        catch (Exception)
        {
            Log.Info("Fail on report status.");
        }
    }

    /// <summary>Ends the reports.</summary>
    public void Stop() => _actionTimer.Stop();
}
