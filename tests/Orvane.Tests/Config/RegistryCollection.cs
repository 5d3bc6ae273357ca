namespace Orvane.Tests.Config;

/// <summary>Tests that write the process-wide config registry run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class RegistryCollection
{
    public const string NAME = "Gameplay config registry";
}
