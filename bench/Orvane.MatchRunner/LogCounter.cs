using Quenk;

namespace Orvane.MatchRunner;

/// <summary>
/// Takes every log line off the console while matches run and counts errors, warnings and caught exceptions
/// (lines that carry a stack trace); keeps the first few of each kind to show.
/// </summary>
public sealed class LogCounter
{
    private const int KEPT = 5;

    private readonly List<string> _firstProblems = new();

    public long Errors { get; private set; }

    public long Warnings { get; private set; }

    /// <summary>Error or warning lines with a stack trace in them: something threw and was caught.</summary>
    public long Exceptions { get; private set; }

    public IReadOnlyList<string> FirstProblems => _firstProblems;

    public void Install()
    {
        Log.SetForceEngineLog(true);
        Log.SetEngineLog(OnLine);
    }

    public static void Uninstall()
    {
        Log.SetEngineLog(null);
        Log.SetForceEngineLog(false);
    }

    public void OnLine(Log.Level level, string line)
    {
        if (level == Log.Level.Info)
        {
            return;
        }

        if (level == Log.Level.Error)
        {
            Errors++;
        }
        else
        {
            Warnings++;
        }

        bool isException = line.Contains("   at ", StringComparison.Ordinal);
        if (isException)
        {
            Exceptions++;
        }

        if ((level == Log.Level.Error || isException) && _firstProblems.Count < KEPT)
        {
            _firstProblems.Add(level + ": " + line);
        }
    }
}
