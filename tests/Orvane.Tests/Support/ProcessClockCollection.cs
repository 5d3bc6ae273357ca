namespace Orvane.Tests.Support;

/// <summary>Tests that install a clock of their own as the process clock run alone.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ProcessClockCollection
{
    public const string NAME = "process clock";
}
