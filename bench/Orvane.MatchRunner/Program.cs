/*
 * Parses the arguments, loads the shipped content, then runs one of four modes and turns its
 * outcome into the process exit code. The log counter goes in before the content loads and comes
 * out before the results are written. Build, reuse and mirror runs are tried in that order, and
 * the first one requested ends the program. Otherwise the bot matches run, and their summaries are
 * printed as text or as one JSON document. Exit code 2 means unusable arguments, 1 a failed load
 * or check, 0 success.
 */
using Newtonsoft.Json;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.MatchRunner;

// Headless matches of bots on the shipped content: every match a test room filled with bots, ticked on a
// manual clock at full speed; prints what shows they play a real game, and what a tick costs.
RunnerOptions? options = RunnerOptions.Parse(args, out string? error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(RunnerOptions.USAGE);
    return 2;
}

var log = new LogCounter();
// Installed ahead of the content load, so that problems logged while loading are there for the
// catch block to print.
log.Install();

// The runner reads only warnings and errors: info lines are off, so the ticks do not build them either.
Quenk.Log.SetInfoLinesOff(true);
var maps = new MapConfigStorage();
try
{
    GameplayConfig.LoadStartupConfigs();
    if (!maps.InitConfigsFromFile(MapConfigStorage.DefaultFilePath))
    {
        // A false return becomes an exception here, so both ways of failing to load share the
        // cleanup and exit code below.
        throw new InvalidOperationException("The map file " + MapConfigStorage.DefaultFilePath + " did not load.");
    }
}
catch (Exception ex)
{
    LogCounter.Uninstall();
    Console.Error.WriteLine("content did not load: " + ex.Message);
    foreach (string line in log.FirstProblems)
    {
        Console.Error.WriteLine(line);
    }

    return 1;
}

if (options.Build)
{
    BuildCensus.Run(options, maps, Console.Out);
    LogCounter.Uninstall();
    return 0;
}

if (options.Reuse.Length > 0)
{
    int parted = ReuseRun.Run(options, maps, log, Console.Out);
    LogCounter.Uninstall();
    return parted == 0 ? 0 : 1;
}

if (options.Mirror)
{
    int parted = MirrorRun.Run(options, maps, Console.Out);
    LogCounter.Uninstall();
    return parted == 0 ? 0 : 1;
}

IReadOnlyList<RunSummary> summaries = BotMatchRunner.Run(options, maps, log, result =>
{
    // Called with a match's result while the run is going on. JSON mode stays silent here, since
    // loose lines would break the single document on standard output.
    if (options.PerMatch && !options.Json)
    {
        Console.WriteLine(RunSummary.MatchLine(result));
    }
});
LogCounter.Uninstall();

if (options.Json)
{
    var output = summaries.Select(s => new
    {
        s.Map,
        s.Size,
        s.MatchCount,
        s.ReachedEnd,
        s.GoalsPerMatch,
        s.MaxGoals,
        s.ShareWithGoal,
        s.ShareBothScored,
        s.OwnGoals,
        s.GoalsWithoutScorer,
        s.FirstWins,
        s.SecondWins,
        s.Draws,
        s.FirstWinRate,
        s.SecondWinRate,
        s.Exceptions,
        s.Errors,
        s.Escapes,
        s.TickMedianUs,
        s.TickP99Us,
        s.BareStepUs,
        s.BytesPerTick,
        s.BareStepBytes,
        OursBytesPerTick = Math.Round(s.Allocations.OursPerTick, 1),
        BytesPerTickByPart = s.Allocations.ByPart(),
        OverlapTestsPerTick = s.Census?.PerTick(true),
        ImpactCandidatesPerTick = s.Census?.PerTick(false),
        s.MedianMatchWallMs,
        s.MaxMatchWallMs,
        s.AbilityActivations,
        Play = PlaySummary.Of(s.Matches),
        Matches = options.PerMatch ? s.Matches : null,
    });
    Console.WriteLine(JsonConvert.SerializeObject(new { options.Seed, options.Matches, Pooled = PlaySummary.Of(summaries.SelectMany(s => s.Matches).ToList()), Groups = output }, Formatting.Indented));
}
else
{
    foreach (RunSummary summary in summaries)
    {
        Console.Write(summary.ToText());
        Console.Write(PlaySummary.Of(summary.Matches).ToText());
    }

    Console.Write("== all groups pooled\n" + PlaySummary.Of(summaries.SelectMany(s => s.Matches).ToList()).ToText());

    foreach (string line in log.FirstProblems)
    {
        Console.WriteLine("first problems logged: " + line);
    }
}

// Matches that stop early or throw fail the run; logged errors and escapes are reported without
// changing the exit code.
return summaries.All(s => s.ReachedEnd == s.MatchCount && s.Exceptions == 0) ? 0 : 1;
