namespace Nestling.App.Tests;

/// <summary>
/// Tests that build scenes or use the engine's log in this process, one after another, once the others are
/// done. A window test needs none of it: each run of the app has a display of its own, so window test
/// classes stay out of any collection and run side by side; a scene one of them builds in this process
/// goes inside <see cref="InProcessScene.Enter"/>.
/// </summary>
[CollectionDefinition("app", DisableParallelization = true)]
public sealed class AppCollection;

/// <summary>
/// Whole level-check runs, one after another: each starts a worker per core, and a stopped run's timing
/// means nothing while another run's workers hold every core.
/// </summary>
[CollectionDefinition(Name)]
public sealed class LevelCheckCollection
{
    public const string Name = "level check";
}

/// <summary>
/// The drag-and-drop samples' window tests, one after another once the others are done: on a machine loaded
/// by the level check's workers as well, their double clicks and drops were missed.
/// </summary>
[CollectionDefinition(DragDropSampleWindow.Collection, DisableParallelization = true)]
public sealed class DragDropSampleCollection;
