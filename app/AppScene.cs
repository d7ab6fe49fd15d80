using Nestling.Engine;

namespace Nestling.App;

/// <summary>Builds the one engine scene of the app.</summary>
public static class AppScene
{
    public static void Build(World world, AppOptions options)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        ShowcaseScene.Build(world);
    }
}
