using Nestling.Engine;
using Vexa.Nestling;

namespace Nestling.App;

/// <summary>
/// Builds the one engine scene of the app: the game, opening the level asked for on the command line,
/// or with <c>--scene Showcase</c> the rendering showcase instead (<c>--scene Toolbox</c>: the toolbox's meshes, text and controls).
/// </summary>
public static class AppScene
{
    public const string ShowcaseName = "Showcase";

    /// <summary>What the scene will show starts loading on a worker, from the store the window's world will
    /// read, while the window opens.</summary>
    public static void Prefetch(ResourceStore store, AppOptions options)
    {
        // the showcase, the toolbox and the drag-and-drop samples are not the game: its template is not theirs
        if (options.Scene != ShowcaseName && options.Scene != ToolboxScene.Name && !Vexa.DragDrop.DDSamples.IsSample(options.Scene)) NeStartup.Prefetch(store);
    }

    public static void Build(World world, AppOptions options)
    {
        if (options.Scene == ShowcaseName)
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            ShowcaseScene.Build(world);
            return;
        }
        if (options.Scene == ToolboxScene.Name)
        {
            ToolboxScene.Build(world);
            return;
        }
        if (Vexa.DragDrop.DDSamples.IsSample(options.Scene))
        {
            Vexa.DragDrop.DDSamples.Start(world, options.Scene!, options.Seed);
            return;
        }
        int stage = 1, level = 1;
        if (options.Level is { } text) AppOptions.TryParseLevel(text, out stage, out level);
        NeNetDataCenter.Stage = stage;
        NeNetDataCenter.GameLevel = level;
        NeTutorialFlag.IsTutorial = options.Tutorial;
        NeScene_LevelEditor.ProofWorker = AppMain.LevelFileCheckWorker;
        // the teacher's page opens the game in the editor with a link that signs her in
        var teacherKey = NeScene_LevelEditor.TeacherKeyOf(options.Link);
        if (teacherKey is not null) NeScene_LevelEditor.StartTeacherKey = teacherKey;
        bool editor = options.Scene == NeScene_LevelEditor.SceneName || teacherKey is not null;
        if (options.LevelFile is { } file)
        {
            if (editor) NeScene_LevelEditor.StartFile = file;
            else if (NeCustomLevel.ReadFile(file, world.Resources, out var json) is null)
            {
                NeCustomLevel.Use(json, new NeCustomLevel.Info(Path.GetFileNameWithoutExtension(file), file, "LobbyScene"), world.Resources);
                NeNetDataCenter.Stage = NeLevelChecker.CustomStage;
                NeNetDataCenter.GameLevel = NeLevelChecker.CustomLevel;
            }
        }
        // A chosen level opens in the game scene, whatever the scene's own start setting says.
        var startScene = (options.Level ?? (editor ? null : options.LevelFile)) is not null ? "GameScene" : editor ? NeScene_LevelEditor.SceneName : options.Scene;
        NeStartup.Build(world, startScene, options.Developer ? true : null);
        if (options.Link is { } link && teacherKey is null) DeepLinkManager.HandleLink(link);
        if (options.StageShot) new GameObject("StageShot").AddComponent<StageShotDirector>();
    }
}
