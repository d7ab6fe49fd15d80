using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// Builds the app's one scene from the template "00. Game/Game": the camera, the scene manager with
/// "GameScene" and "LobbyScene", and the game root, which starts the game as it becomes active.
/// </summary>
public static class NeStartup
{
    public const string GameTemplatePath = "00. Game/Game";

    /// <summary>
    /// The one start-up reset: the framework's and the game's run-wide state (event hub, asset caches,
    /// data center, what outlives a level, the login state, known component types) as a new run starts.
    /// The app calls it before it builds the scene; every test fixture calls it before its world starts.
    /// </summary>
    public static void ResetRunState()
    {
        VRunState.Reset();
        RegisterComponents();
        NeNetDataCenter.ResetRunState();
        NeStageGameLevel.UserPutObjDatas.Clear();
        NeStageGameLevel.UserBallMaterialType = ePhysicsMaterialType.None;
        NeTutorialFlag.IsTutorial = false;
        NeCustomLevel.ResetRunState();
        NeAssetManager.Assets.Clear();
        NeAssetManager.Sprites.Clear();
        NetworkManager.ResetRunState();
        NeSound.ResetRunState();
    }

    /// <summary>Makes the framework's, the login's and the game's component types known to templates.</summary>
    public static void RegisterComponents()
    {
        VFrameworkComponents.Register();
        ComponentRegistry.RegisterAssembly(typeof(NetworkManager).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(NeRoot).Assembly);
    }

    // The scene template being built on a worker from this store, taken by Build for a world reading it.
    private static (ResourceStore Store, Task<GameObject?> Template)? s_prefetched;

    /// <summary>
    /// Builds the scene template on a worker (its pictures and sounds with it) while the window opens;
    /// <see cref="Build"/> takes it from there. The scene's own objects are copies of it, made by Build on
    /// the main thread as always. The component types must be registered first (<see cref="ResetRunState"/>).
    /// </summary>
    public static Task<GameObject?> Prefetch(World world) => Prefetch(world.Resources);

    /// <summary>As <see cref="Prefetch(World)"/>, from the store the world will read (the app starts it before
    /// the window and its world exist); <see cref="Build"/> takes it for a world whose store this is.</summary>
    public static Task<GameObject?> Prefetch(ResourceStore store)
    {
        var template = Task.Run(() =>
        {
            var loaded = store.Load<GameObject>(GameTemplatePath);
            if (loaded is not null) DecodeSplashAhead(loaded);
            return loaded;
        });
        s_prefetched = (store, template);
        return template;
    }

    /// <summary>
    /// The splash's pictures are the first thing a pupil sees: their decoding starts as soon as the template
    /// names them, while the window still opens, rather than at their first draw (each copy of the template
    /// shares the template's textures).
    /// </summary>
    private static void DecodeSplashAhead(GameObject template)
    {
        foreach (var splash in template.GetComponentsInChildren<FadeInOutManager>(includeInactive: true))
            foreach (var image in splash.GetComponentsInChildren<Image>(includeInactive: true))
                image.Sprite?.Texture.BeginLoad();
    }

    /// <summary>
    /// Adds the game to the world and starts it. <paramref name="startScene"/> replaces the root's start
    /// scene when given, and <paramref name="developerMode"/> the root's developer switch. Null when the
    /// scene template cannot be loaded (the load error is logged).
    /// </summary>
    public static GameObject? Build(World world, string? startScene = null, bool? developerMode = null)
    {
        RegisterComponents();
        GameObject? template;
        if (s_prefetched is { } ahead && ahead.Store == world.Resources)
        {
            s_prefetched = null;
            // a load that failed has said why; the error below follows it as it would
            template = ahead.Template.GetAwaiter().GetResult();
        }
        else template = Resources.Load<GameObject>(GameTemplatePath);
        if (template is null)
        {
            VLogger.WriteError("[NeStartup] no scene template at \"{0}\"", GameTemplatePath);
            return null;
        }
        var scene = ObjectCopier.CopyDetached(template);
        if (scene.GetComponentInChildren<NeRoot>(includeInactive: true) is { } root)
        {
            if (startScene is not null) root.Setting.StartScene = startScene;
            if (developerMode is { } developer) root.Setting.DeveloperMode = developer;
        }
        world.Adopt(scene);
        return scene;
    }
}
