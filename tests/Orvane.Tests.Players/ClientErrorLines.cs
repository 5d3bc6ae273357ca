namespace Orvane.Tests.Players;

/// <summary>
/// The simulated players' log in a run program of bench/: their own lines (connection changes) stay out of the
/// figures, the first few error lines show, and every error line is counted.
/// </summary>
public sealed class ClientErrorLines
{
    private const int SHOWN = 5;

    private int _count;

    private ClientErrorLines()
    {
    }

    /// <summary>Error lines logged since <see cref="Install"/>.</summary>
    public int Count => Volatile.Read(ref _count);

    /// <summary>Takes the process's log for the simulated players.</summary>
    public static ClientErrorLines Install()
    {
        var lines = new ClientErrorLines();
        Quenk.Log.SetEngineLog(lines.OnLine);
        Quenk.Log.SetForceEngineLog(true);
        return lines;
    }

    private void OnLine(Quenk.Log.Level level, string line)
    {
        if (level == Quenk.Log.Level.Error && Interlocked.Increment(ref _count) <= SHOWN)
        {
            Console.WriteLine("error: " + line);
        }
    }
}
