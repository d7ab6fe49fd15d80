namespace Vexa.Nestling.Tests;

/// <summary>
/// Game tests share static state (the data center, the level's recorded units, scene and window
/// instances, the event hub, World.Current) and run one after another.
/// </summary>
[CollectionDefinition("nestling", DisableParallelization = true)]
public sealed class NestlingCollection;
