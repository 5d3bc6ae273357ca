using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Physics;

namespace Orvane.MatchRunner;

/// <summary>The mirror check over the asked maps (and their flat variants), sizes and seeds.</summary>
public static class MirrorRun
{
    /// <summary>Prints one line per match; returns how many parted from their mirror image.</summary>
    public static int Run(RunnerOptions options, MapConfigStorage maps, TextWriter output)
    {
        var worldConfig = GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld) as GameWorldConfig
            ?? throw new InvalidOperationException("The world config 'gameworld' is not loaded.");
        // The two worlds of each match build into the engine worlds of the matches before, as rooms' worlds do.
        var match = new MirrorMatch(worldConfig) { WatchContacts = options.Contacts, Pool = new EngineWorldPool() };
        int parted = 0;
        foreach (MapConfig.Identifier mapId in options.Maps)
        {
            MapConfig shipped = maps.GetConfig(mapId) ?? throw new InvalidOperationException("The map file has no map " + mapId + ".");
            foreach ((string name, MapConfig map) in new[] { (mapId.ToString(), shipped), (mapId + " flat", MirroredMap.Flat(shipped)) })
            {
                foreach (string size in options.Sizes)
                {
                    for (int k = 0; k < options.Matches; k++)
                    {
                        string? difference = match.Run(map, RunnerOptions.RoomSizes[size], options.Seed + k);
                        if (difference != null)
                        {
                            parted++;
                        }

                        output.WriteLine(name + " " + size + " seed=" + (options.Seed + k) + ": " + (difference ?? "mirror to the end (" + match.PlayingTicks + " round ticks, score " + match.Score.First + ":" + match.Score.Second + ")"));
                        if (match.FirstContactDifference != null)
                        {
                            output.WriteLine("  contacts first differ at " + match.FirstContactDifference);
                        }
                    }
                }
            }
        }

        return parted;
    }
}
