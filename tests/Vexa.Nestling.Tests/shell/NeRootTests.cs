/*
 * Runs the start-up sequence headless and checks what it leaves behind: framework settings, fresh
 * progress, a root linked to its scene, and the one active scene. The first test goes through
 * GameRun; the others call NeStartup themselves, in the order ResetRunState, HeadlessHost, Build
 * with a scene name, then a few steps before the scenes are read. The last test also has Prefetch
 * build the template before Build copies it. NeRoot.Instance and the progress data are static,
 * hence the shared "nestling" collection.
 */
using Nestling.Engine;

namespace Vexa.Nestling.Tests.shell;

/// <summary>Start-up from the app's scene template, with the start scene the root's setting names.</summary>
[Collection("nestling")]
public sealed class NeRootTests
{
    [Fact]
    public void Start_up_sets_the_framework_up_builds_fresh_progress_and_opens_the_game_scene()
    {
        NeNetDataCenter.StageInfos[0] = null!; // whatever an earlier run left is replaced

        using var game = new GameRun();

        Assert.Equal(eAssetType.EngineResources, VAssetManager.DefaultAssetType);
        Assert.Equal("01. Gui/", VWindow_base.GuiPath);
        Assert.True(NeNetDataCenter.GetLevelInfos(1)[0].IsUnlock);
        Assert.False(NeNetDataCenter.GetLevelInfos(1)[1].IsUnlock);
        var root = NeRoot.Instance!;
        Assert.Same(game.Scene, root.MainGame);
        Assert.Same(VScene.Current, game.Scene);
        Assert.True(game.Window.GameObject.ActiveInHierarchy);
        Assert.False(root.Manager.SceneManager!.FindScene("LobbyScene")!.GameObject.ActiveSelf);
        Assert.Equal(NeNetDataCenter.MaxStage, root.DataInfo_Stages.Length);
        Assert.Equal(eItemType.Item01, NeNetDataCenter.GetItem(eItemType.Item01).DataInfo.ItemType);
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);
    }

    [Theory]
    [InlineData("LobbyScene", "LobbyScene")]
    [InlineData("NoSuchScene", null)] // logged, and nothing else happens
    public void The_start_scene_is_the_one_the_setting_names(string startScene, string? active)
    {
        var problems = new List<string>();
        // Keeps only error messages. The event is static, so the handler must come off in the
        // finally block or it would go on collecting from later tests.
        void Collect(LogLevel level, string text) { if (level == LogLevel.Error) problems.Add(text); }
        EngineLog.MessageLogged += Collect;
        try
        {
            NeStartup.ResetRunState();
            using var host = new HeadlessHost();
            // Build gives a result for the unknown name too; the failed lookup shows only as the
            // single "NULL scene" error counted below.
            Assert.NotNull(NeStartup.Build(host.World, startScene));
            host.Step(5);

            var manager = NeRoot.Instance!.Manager.SceneManager!;
            var shown = manager.Scenes.Values.Where(s => s.GameObject.ActiveSelf).Select(s => s.Name).ToArray();
            Assert.Equal(active is null ? [] : [active], shown);
            Assert.Null(NeStageGameLevel.Instance);
            Assert.Equal(active is null ? 1 : 0, problems.Count(p => p.Contains("NULL scene")));
        }
        finally
        {
            EngineLog.MessageLogged -= Collect;
        }
    }

    [Fact]
    public async Task The_scene_template_built_ahead_on_a_worker_is_what_Build_copies_and_the_game_starts_as_without_it()
    {
        NeStartup.ResetRunState();
        using var host = new HeadlessHost();
        var ahead = NeStartup.Prefetch(host.World);
        // Polling keeps the test on its own thread while the worker builds, and the 60-second
        // limit turns a stuck worker into a failed assertion instead of a hang.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!ahead.IsCompleted && DateTime.UtcNow < until) Thread.Sleep(2);
        Assert.True(ahead.IsCompleted);
        var template = await ahead; // done: goes on on this thread, the world's
        Assert.NotNull(template);
        // the worker's build is the store's: loading it again builds nothing new
        Assert.Same(template, host.World.Resources.Load<GameObject>(NeStartup.GameTemplatePath));

        var scene = NeStartup.Build(host.World, "LobbyScene");
        Assert.NotNull(scene);
        Assert.NotSame(template, scene);
        Assert.False(scene.IsDetached);
        Assert.True(template.IsDetached); // the template itself never joins the scene
        host.Step(5);
        var manager = NeRoot.Instance!.Manager.SceneManager!;
        Assert.Equal(["LobbyScene"], manager.Scenes.Values.Where(s => s.GameObject.ActiveSelf).Select(s => s.Name));
    }
}
