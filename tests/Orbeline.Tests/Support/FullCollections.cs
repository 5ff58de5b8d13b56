namespace Orbeline.Tests;

/// <summary>
/// Tests that force full collections run alone: a collection in the middle of another test's frames would move
/// that test's count of the bytes its frames allocate, and another test's screen would hold the pictures these
/// expect to see collected.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FullCollections
{
    public const string Name = "full collections";
}
