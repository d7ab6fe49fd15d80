using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>The sample scenes of the drag-and-drop kit, in build order (the L key goes to the next).</summary>
public static class DDSamples
{
    public static readonly (string Name, string What, Action<World> Build)[] Scenes =
    [
        (SolitaireController.SceneName, "solitaire: easy (one card) or hard (three cards)", w => SolitaireScene.Build(w)),
        (InventoryScene.SceneName, "inventory: a chick walks, jumps and picks items up into the bag", w => InventoryScene.Build(w)),
        (EditableCardsScene.SceneName, "editable cards: swap by dragging, double click to edit", w => EditableCardsScene.Build(w)),
        (KanbanScene.SceneName, "kanban: add cards and move them between three lists", w => KanbanScene.Build(w)),
        (KidsGameScene.SceneName, "matching game: put each animal on its spot", w => KidsGameScene.Build(w)),
        (ShowroomScene.SceneName, "the kit's options side by side, with a panel describing the selection", w => ShowroomScene.Build(w)),
    ];

    public static bool IsSample(string? name) => name is not null && Array.FindIndex(Scenes, s => s.Name == name) >= 0;

    /// <summary>
    /// Puts the samples into the world's build list and builds the named one; with a <paramref name="seed"/>,
    /// its cards or pictures are dealt in that order (a reload deals afresh).
    /// </summary>
    public static bool Start(World world, string name, int? seed = null)
    {
        var loader = world.GetSystem<SceneLoader>();
        foreach (var (n, _, build) in Scenes)
            if (loader.IndexOf(n) < 0) loader.Add(n, build);
        if (!loader.LoadNow(name)) return false;
        if (seed is { } s)
        {
            // dealt at their start, which is still to come
            foreach (var c in world.FindObjectsOfType<SolitaireController>()) c.seed = s;
            foreach (var c in world.FindObjectsOfType<KidsGame_Controller>()) c.seed = s;
        }
        return true;
    }
}
