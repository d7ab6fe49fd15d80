namespace Nestling.Engine.Tests;

/// <summary>Engine tests share thread-static world state and run one after another.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection;
