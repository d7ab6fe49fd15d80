using Nestling.Engine;

namespace Nestling.Backend;

/// <summary>Fills the frame's queue from the world: the main camera, and the screen drawables by sort order.</summary>
internal static class RenderCollector
{
    private static readonly List<IScreenDrawable> s_screens = new();

    public static void Collect(World world, RenderQueue queue)
    {
        queue.Clear();
        var camera = Camera.Main;
        queue.Camera = camera;
        if (camera is not null) queue.ClearColor = camera.BackgroundColor;
        s_screens.Clear();
        s_screens.AddRange(world.FindObjectsOfType<IScreenDrawable>());
        s_screens.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        foreach (var d in s_screens)
        {
            try { d.SubmitScreen(queue); }
            catch (Exception e) { EngineLog.Exception(e, $"drawing {d.GetType().Name}"); }
        }
    }
}
