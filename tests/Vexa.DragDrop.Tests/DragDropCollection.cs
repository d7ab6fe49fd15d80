namespace Vexa.DragDrop.Tests;

/// <summary>The kit's tests drive worlds on the test thread (World.Current is per thread) one after another.</summary>
[CollectionDefinition("dragdrop", DisableParallelization = true)]
public sealed class DragDropCollection;
