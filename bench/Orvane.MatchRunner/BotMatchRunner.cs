using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;

namespace Orvane.MatchRunner;

/// <summary>Runs the asked matches, map by map and size by size, and gathers their figures.</summary>
public static class BotMatchRunner
{
    /// <summary>
    /// Plays every match of <paramref name="options"/> with the configs in the registry and the maps of
    /// <paramref name="maps"/>; <paramref name="onMatch"/> sees each result as it comes.
    /// </summary>
    public static IReadOnlyList<RunSummary> Run(RunnerOptions options, MapConfigStorage maps, LogCounter log, Action<MatchResult>? onMatch = null)
    {
        var worldConfig = GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld) as GameWorldConfig
            ?? throw new InvalidOperationException("The world config 'gameworld' is not loaded.");

        // One id counter for the run, as one server run has: bot ids never repeat across its rooms.
        var ids = new UserIdCounter();
        var simulation = new MatchSimulation(worldConfig, ids, log)
        {
            OwnGoalTrace = options.TraceOwnGoals > 0 || options.TraceStage >= 0 ? new OwnGoalTrace(Console.Error, options.TraceOwnGoals, options.TraceStage) : null,
            CountContacts = options.Census,
        };
        var summaries = new List<RunSummary>();
        int roomId = 0;
        foreach (MapConfig.Identifier mapId in options.Maps)
        {
            MapConfig map = maps.GetConfig(mapId) ?? throw new InvalidOperationException("The map file has no map " + mapId + ".");
            foreach (string size in options.Sizes)
            {
                var summary = new RunSummary(mapId.ToString(), size);
                for (int k = 0; k < options.Matches; k++)
                {
                    // Mixed rooms put the Hard bots on each side in turn.
                    int hardTeam = options.Mixed ? k % 2 : -1;
                    MatchResult result = simulation.Run(map, size, RunnerOptions.RoomSizes[size], options.Seed + k, ++roomId, hardTeam);
                    summary.Add(result, simulation.LastTicks);
                    onMatch?.Invoke(result);
                }

                summaries.Add(summary);
            }
        }

        return summaries;
    }
}
