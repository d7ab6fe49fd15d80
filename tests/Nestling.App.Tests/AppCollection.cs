namespace Nestling.App.Tests;

/// <summary>Tests that only build scenes in this process, one after another (window tests each run in a collection of their own, side by side).</summary>
[CollectionDefinition("app", DisableParallelization = true)]
public sealed class AppCollection;

/// <summary>
/// Whole level-check runs, one after another: each starts a worker per core, and a stopped run's timing
/// means nothing while another run's workers hold every core.
/// </summary>
[CollectionDefinition("level check")]
public sealed class LevelCheckCollection;
