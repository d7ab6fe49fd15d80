namespace Nestling.App.Tests;

/// <summary>Tests that only build scenes in this process, one after another (window tests each run in a collection of their own, side by side).</summary>
[CollectionDefinition("app", DisableParallelization = true)]
public sealed class AppCollection;
