namespace Orbeline.Tests;

/// <summary>
/// Tests that count the bytes the whole process allocates (work done on the web client's threads) run alone:
/// the pictures another test paints at the same time would count as theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessAllocations
{
    public const string Name = "process allocations";
}
