namespace Orvane.Tests.Match;

/// <summary>Match tests register their configs in the process-wide registry, so they run with the registry tests, one at a time.</summary>
internal static class MatchCollection
{
    public const string NAME = Config.RegistryCollection.NAME;
}
