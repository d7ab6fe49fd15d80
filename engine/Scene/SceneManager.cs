namespace Nestling.Engine;

/// <summary>Scene loading of the current world by name or build order (see <see cref="SceneLoader"/>).</summary>
public static class SceneManager
{
    private static SceneLoader Loader(string what) => World.Require("SceneManager." + what).GetSystem<SceneLoader>();

    public static int SceneCountInBuildSettings => Loader(nameof(SceneCountInBuildSettings)).SceneCount;

    public static Scene GetActiveScene() => Loader(nameof(GetActiveScene)).ActiveScene;

    public static bool LoadScene(string name) => Loader(nameof(LoadScene)).Load(name);

    public static bool LoadScene(int buildIndex) => Loader(nameof(LoadScene)).Load(buildIndex);
}
