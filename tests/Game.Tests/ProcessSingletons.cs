namespace Trovala.Tests;

/// <summary>
/// Tests that touch process-wide singletons (the bus, the hub, the stores) run in this one collection, one at
/// a time, each starting from a reset instance.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessSingletons
{
    public const string Name = "Process singletons";
}
