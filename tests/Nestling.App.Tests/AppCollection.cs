namespace Nestling.App.Tests;

/// <summary>Tests that touch the engine's thread-static world or start the window run one after another.</summary>
[CollectionDefinition("app", DisableParallelization = true)]
public sealed class AppCollection;
