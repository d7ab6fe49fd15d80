namespace Vexa.Tests;

/// <summary>
/// Framework tests share static state (the event hub, the scheduler and singleton instances, the
/// engine's log, World.Current) and run one after another.
/// </summary>
[CollectionDefinition("framework", DisableParallelization = true)]
public sealed class FrameworkCollection;
