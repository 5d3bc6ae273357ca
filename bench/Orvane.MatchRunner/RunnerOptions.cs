using System.Globalization;
using Orvane.Config.MapTool;

namespace Orvane.MatchRunner;

/// <summary>What to run: maps, room sizes, matches per map and size, the seed, the output form.</summary>
public sealed class RunnerOptions
{
    /// <summary>Room sizes: two-a-side and four-a-side rooms of the server's settings, and three a side between.</summary>
    public static readonly IReadOnlyDictionary<string, int> RoomSizes = new Dictionary<string, int>
    {
        ["small"] = 4,
        ["medium"] = 6,
        ["massive"] = 8,
    };

    public List<MapConfig.Identifier> Maps { get; } = new();

    public List<string> Sizes { get; } = new();

    public int Matches { get; set; } = 20;

    /// <summary>Match k of every map and size is seeded with Seed + k.</summary>
    public int Seed { get; set; } = 1;

    public bool Json { get; set; }

    /// <summary>Play each match beside its mirror image and report where they part, instead of the figures.</summary>
    public bool Mirror { get; set; }

    /// <summary>With <see cref="Mirror"/>: also report the first tick whose engine contacts are not mirrors, and the contacts then.</summary>
    public bool Contacts { get; set; }

    /// <summary>Hard bots against Easy ones: one team of every match gets the league-0 Hard presets, the other the Easy ones, sides taken in turn.</summary>
    public bool Mixed { get; set; }

    /// <summary>Own goals whose last seconds are written to the standard error, the first of the run; 0 for none.</summary>
    public int TraceOwnGoals { get; set; }

    /// <summary>The stage of every match whose round ticks are all written to the standard error; -1 for none.</summary>
    public int TraceStage { get; set; } = -1;

    /// <summary>Count the engine's contacts that make vertex arrays, by the kinds of their fixtures.</summary>
    public bool Census { get; set; }

    /// <summary>Make worlds up to their round's first tick and count what each costs and keeps, instead of playing matches.</summary>
    public bool Build { get; set; }

    /// <summary>With <see cref="Build"/>: keep the worlds of each map and size until a line is read, for a heap snapshot.</summary>
    public bool Hold { get; set; }

    /// <summary>
    /// Play each match in a new engine world and in one kept and emptied this way (renew: the rooms' pool; clear,
    /// reverse, forward: the broad phase's ids kept), and compare; with <see cref="Build"/>, build the worlds from a pool.
    /// </summary>
    public string Reuse { get; set; } = string.Empty;

    /// <summary>
    /// With <see cref="Build"/>: every world a new engine world from a pool that no world comes back to but that was told
    /// what the first round's worlds of the map and size needed, as a server's rooms are built while its first matches play.
    /// </summary>
    public bool Noted { get; set; }

    /// <summary>Print one line per match as well as the summaries.</summary>
    public bool PerMatch { get; set; } = true;

    public const string USAGE = "usage: Orvane.MatchRunner [--map VestanLikeMap|TestMap|all] [--size small|medium|massive|all] [--matches N] [--seed S] [--json] [--summary-only] [--mirror [--contacts]] [--mixed] [--trace-own-goals N] [--trace-stage N] [--census] [--build [--hold] [--noted]] [--reuse renew|clear|reverse|forward]";

    /// <summary>Reads the command line; null with <paramref name="error"/> set for a bad one.</summary>
    public static RunnerOptions? Parse(string[] args, out string? error)
    {
        var options = new RunnerOptions();
        error = null;
        string map = "all";
        string size = "all";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (arg)
            {
                case "--map":
                    map = Next() ?? string.Empty;
                    break;
                case "--size":
                    size = Next() ?? string.Empty;
                    break;
                case "--matches":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int matches) || matches < 1)
                    {
                        error = "--matches takes a whole number of at least 1";
                        return null;
                    }

                    options.Matches = matches;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed takes a whole number";
                        return null;
                    }

                    options.Seed = seed;
                    break;
                case "--json":
                    options.Json = true;
                    break;
                case "--mirror":
                    options.Mirror = true;
                    break;
                case "--contacts":
                    options.Contacts = true;
                    break;
                case "--mixed":
                    options.Mixed = true;
                    break;
                case "--trace-own-goals":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int traced))
                    {
                        error = "--trace-own-goals takes a whole number";
                        return null;
                    }

                    options.TraceOwnGoals = traced;
                    break;
                case "--trace-stage":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int stage))
                    {
                        error = "--trace-stage takes a whole number";
                        return null;
                    }

                    options.TraceStage = stage;
                    break;
                case "--census":
                    options.Census = true;
                    break;
                case "--build":
                    options.Build = true;
                    break;
                case "--noted":
                    options.Noted = true;
                    break;
                case "--reuse":
                    options.Reuse = Next() ?? string.Empty;
                    if (options.Reuse is not ("renew" or "clear" or "reverse" or "forward"))
                    {
                        error = "--reuse takes renew, clear, reverse or forward";
                        return null;
                    }

                    break;
                case "--hold":
                    options.Hold = true;
                    break;
                case "--summary-only":
                    options.PerMatch = false;
                    break;
                default:
                    error = "unknown argument '" + arg + "'";
                    return null;
            }
        }

        if (map == "all")
        {
            options.Maps.AddRange(Enum.GetValues<MapConfig.Identifier>());
        }
        else if (Enum.TryParse(map, false, out MapConfig.Identifier id) && Enum.IsDefined(id))
        {
            options.Maps.Add(id);
        }
        else
        {
            error = "unknown map '" + map + "'";
            return null;
        }

        if (size == "all")
        {
            options.Sizes.AddRange(RoomSizes.Keys);
        }
        else if (RoomSizes.ContainsKey(size))
        {
            options.Sizes.Add(size);
        }
        else
        {
            error = "unknown room size '" + size + "'";
            return null;
        }

        return options;
    }
}
