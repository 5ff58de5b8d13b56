namespace Orbeline.Tests;

/// <summary>Tests that touch the class-wide application state run one at a time.</summary>
[CollectionDefinition("AppState", DisableParallelization = true)]
public sealed class AppStateCollection;
