using System.Runtime.CompilerServices;

namespace Orvane.Config.MapTool;

public static partial class MapChecker
{
    // Maps that passed the check, each with the digest of the content that passed. Keyed by the map object (a map
    // that is dropped drops its entry); a map changed since its check has another digest and is checked again.
    private static readonly ConditionalWeakTable<MapConfig, StrongBox<ulong>> _passed = new();

    /// <summary>
    /// The problems of one map, as <see cref="Check(MapConfig, string)"/> finds them, for a world about to be built
    /// from it. A map whose content already passed is not checked again: every world of a room type is made from
    /// the same map, and its check costs more than walking the map for its digest.
    /// </summary>
    public static IReadOnlyList<MapProblem> CheckForWorld(MapConfig map)
    {
        ulong digest = MapFingerprint.Of(map);
        if (_passed.TryGetValue(map, out StrongBox<ulong>? passed) && passed.Value == digest)
        {
            return Array.Empty<MapProblem>();
        }

        IReadOnlyList<MapProblem> problems = Check(map, map.MapId.ToString());
        if (problems.Count == 0)
        {
            _passed.AddOrUpdate(map, new StrongBox<ulong>(digest));
        }

        return problems;
    }
}
