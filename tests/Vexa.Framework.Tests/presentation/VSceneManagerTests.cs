/*
 * Checks how VSceneManager starts up, changes, adds and removes scenes, and how a scene keeps its
 * groups of objects. Load builds a manager with one JournalScene child per name and adopts the
 * tree into the host's world, which starts it. Tests then call the manager and compare the active
 * objects, VScene.Current and the journal, whose lines show the order of handlers. Current and the
 * journal are static, so the constructor resets both before a test loads anything.
 */
using Nestling.Engine;

namespace Vexa.Tests.presentation;

/// <summary>A scene that writes down its activation handlers and which scene was current at the time.</summary>
public sealed class JournalScene : VScene
{
    /// <summary>
    /// Shared by all JournalScene instances, so lines from different scenes appear in the order
    /// they happened. Tests clear it after start-up to see only the change they make.
    /// </summary>
    public static readonly List<string> Journal = new();

    protected override void OnActivated()
    {
        base.OnActivated();
        Journal.Add($"{Name} on, current {Current?.Name}");
    }

    protected override void OnDeactivated() => Journal.Add($"{Name} off, current {Current?.Name}");
}

[Collection("framework")]
public sealed class VSceneManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public VSceneManagerTests()
    {
        // A scene left over from an earlier test would otherwise count as the one to deactivate on
        // the first change.
        VScene.Current = null;
        JournalScene.Journal.Clear();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A manager object with one scene child per name, adopted into the world as a scene load would.</summary>
    private VSceneManager Load(string? start, params string[] names)
    {
        // The tree is built detached so that nothing starts while it is incomplete. The children
        // and the startScene field must be set before Adopt, as the manager reads them when it
        // comes up. A null start matches no name and leaves the field unset.
        var root = GameObject.CreateDetached("SceneManager");
        var manager = root.AddComponent<VSceneManager>();
        foreach (var name in names)
        {
            var child = GameObject.CreateDetached(name);
            child.Transform.SetParent(root.Transform);
            var scene = child.AddComponent<JournalScene>();
            if (name == start) EditorSetup.Set(manager, "startScene", scene);
        }
        _host.World.Adopt(root);
        return manager;
    }

    private static GameObject Obj(VSceneManager m, string name) => m.Transform.Find(name)!.GameObject;

    [Theory]
    [InlineData("LobbyScene", "LobbyScene")]
    [InlineData("GameScene", "GameScene")]
    [InlineData(null, null)]
    public void Start_up_leaves_only_the_start_scene_active_and_current(string? start, string? expectedCurrent)
    {
        var m = Load(start, "LobbyScene", "GameScene");
        // The instance and the scene list are ready right after the load, before any frame has
        // run.
        Assert.Same(m, VSceneManager.Instance);
        Assert.Equal(["LobbyScene", "GameScene"], m.Scenes.Keys);

        _host.Step();

        Assert.Equal(expectedCurrent, VScene.Current?.Name);
        foreach (var name in new[] { "LobbyScene", "GameScene" })
            Assert.Equal(name == start, Obj(m, name).ActiveSelf);
        // The start scene came up once, with the load; the first frame's change only re-activated it.
        Assert.Equal(start is null ? [] : new[] { $"{start} on, current {start}" }, JournalScene.Journal);
    }

    [Fact]
    public void A_change_runs_the_old_handler_while_it_is_current_and_the_new_one_after()
    {
        var m = Load("LobbyScene", "LobbyScene", "GameScene");
        _host.Step();
        JournalScene.Journal.Clear();
        string? currentInCallback = null;

        // No frame runs between this call and Done.Result, so the change must be complete when
        // ChangeScene returns. The old scene's handler still sees itself as current, then Current
        // moves on, then the new scene's handler and the callback run.
        var result = m.ChangeScene("GameScene", () => currentInCallback = m.ActiveScene?.Name);

        Assert.True(Done.Result(result));
        Assert.Equal(["LobbyScene off, current LobbyScene", "GameScene on, current GameScene"], JournalScene.Journal);
        Assert.Equal("GameScene", currentInCallback);
        Assert.False(Obj(m, "LobbyScene").ActiveSelf);
        Assert.True(Obj(m, "GameScene").ActiveSelf);
    }

    [Fact]
    public void Changing_to_the_current_scene_only_reactivates_it()
    {
        var m = Load("LobbyScene", "LobbyScene", "GameScene");
        _host.Step();
        var lobby = Obj(m, "LobbyScene");
        // Switched off by hand, so the object is inactive while its scene is still current. The
        // journal is cleared afterwards, so a line caused by this does not count.
        lobby.SetActive(false);
        JournalScene.Journal.Clear();
        bool called = false;

        var result = m.ChangeScene(m.FindScene("LobbyScene"), () => called = true);

        // False means that no change took place, which is also why the callback is not run,
        // although the object was activated again.
        Assert.False(Done.Result(result));
        Assert.False(called);
        Assert.True(lobby.ActiveSelf);
        Assert.Same(m.FindScene("LobbyScene"), VScene.Current);
        Assert.DoesNotContain(JournalScene.Journal, l => l.Contains("off"));
    }

    [Theory]
    [InlineData("NoSuchScene")]
    [InlineData(null)]
    public void An_unknown_or_empty_scene_logs_NULL_scene_and_changes_nothing(string? name)
    {
        var m = Load("LobbyScene", "LobbyScene", "GameScene");
        _host.Step();
        JournalScene.Journal.Clear();
        // Opened after start-up, so the exact comparison below sees just the lines logged by this
        // one call.
        using var log = new LogCapture();

        // The cast selects the overload that takes a scene, so the null row tests a missing scene
        // object and the other row tests an unknown name.
        var result = name is null ? m.ChangeScene((VScene?)null) : m.ChangeScene(name);

        Assert.False(Done.Result(result));
        Assert.Equal([(LogLevel.Error, "NULL scene")], log.Lines);
        Assert.Equal("LobbyScene", VScene.Current?.Name);
        Assert.True(Obj(m, "LobbyScene").ActiveSelf);
        Assert.Empty(JournalScene.Journal);
    }

    [Fact]
    public void The_first_change_with_no_current_scene_deactivates_nothing()
    {
        var m = Load(null, "LobbyScene", "GameScene");
        _host.Step();

        // The scene is looked up by the name of the type argument. The object found holds a
        // JournalScene, not the private GameScene class, which only lends its name; this is why a
        // journal line appears.
        var result = m.ChangeScene<GameScene>();

        Assert.True(Done.Result(result));
        Assert.Equal(["GameScene on, current GameScene"], JournalScene.Journal);
        Assert.False(Obj(m, "LobbyScene").ActiveSelf);
    }

    // Named like a scene object, for the class-name form of the change.
    private sealed class GameScene : VScene;

    [Fact]
    public void Of_two_scenes_with_one_name_the_later_is_found_and_neither_stays_active()
    {
        var m = Load(null, "LobbyScene", "Twin", "Twin");
        var twins = m.GetComponentsInChildren<JournalScene>(includeInactive: true).Where(s => s.Name == "Twin").ToArray();

        // Scenes are keyed by name, so the second Twin replaces the first and three children give
        // two entries. The replaced one can no longer be found, but it must still have been
        // deactivated during the load.
        Assert.Same(twins[1], m.FindScene("Twin"));
        Assert.All(twins, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.Equal(2, m.Scenes.Count);
    }

    [Fact]
    public void An_error_in_the_changed_callback_arrives_through_the_result()
    {
        var m = Load("LobbyScene", "LobbyScene", "GameScene");
        _host.Step();

        var result = m.ChangeScene("GameScene", () => throw new InvalidOperationException("boom"));

        // The exception is stored in the task and not thrown by ChangeScene itself. The callback
        // runs last, so the new scene is already current and the change is not undone.
        Assert.True(result.IsFaulted);
        Assert.IsType<InvalidOperationException>(result.Exception!.InnerException);
        Assert.Equal("GameScene", VScene.Current?.Name);
    }

    /// <summary>A scene whose activation handler fails.</summary>
    private sealed class BrokenScene : VScene
    {
        protected override void OnActivated()
        {
            base.OnActivated();
            throw new InvalidOperationException("no window");
        }
    }

    [Fact]
    public void An_error_in_a_scene_handler_is_logged_and_the_change_still_completes()
    {
        var m = Load("LobbyScene", "LobbyScene");
        var broken = new GameObject("Broken");
        // The object is switched off before it gets its scene component, so the failing handler
        // does not run until the change activates it.
        broken.SetActive(false);
        broken.Transform.SetParent(m.Transform);
        var scene = broken.AddComponent<BrokenScene>();
        m.AddScene(scene);
        _host.Step();
        using var log = new LogCapture();
        // Set before the change, because the handler's exception reaches the host as a component
        // error and is collected in ComponentErrors.
        _host.ExpectComponentErrors = true;

        var result = m.ChangeScene("Broken");

        // Unlike an error in the callback, an error in a scene's handler does not fault the task:
        // the result is still true and the new scene stays current.
        Assert.True(Done.Result(result));
        Assert.Same(scene, VScene.Current);
        Assert.False(Obj(m, "LobbyScene").ActiveSelf);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no window"));
        Assert.Contains(_host.ComponentErrors, x => x.Error.Message.Contains("no window"));
    }

    [Fact]
    public void Removing_a_scene_forgets_it_and_destroys_its_object()
    {
        var m = Load("LobbyScene", "LobbyScene", "GameScene");
        var game = m.FindScene("GameScene")!;

        // Removing null is allowed and leaves the scenes as they are.
        m.RemoveScene(null);
        m.RemoveScene(game);
        // The object's destruction is checked after a frame.
        _host.Step();

        Assert.Null(m.FindScene("GameScene"));
        Assert.False(EngineObject.IsAlive(game.GameObject));
        Assert.Same(m.FindScene("LobbyScene"), m.GetFirstScene());
    }

    [Fact]
    public void Group_objects_hang_under_the_scene_until_cleared()
    {
        var m = Load("LobbyScene", "LobbyScene");
        var scene = m.FindScene("LobbyScene")!;
        // Starts the scene with no groups, and shows that clearing works when no group has been
        // added by the test.
        scene.ClearGroups();

        var units = scene.AddGroupObject("Units");
        var item = new GameObject("Item");
        scene.AttachToGroup("Units", item);

        Assert.Same(scene.Transform, units.Transform.Parent);
        Assert.Same(units, scene.GetGroupObject("Units"));
        Assert.Same(units.Transform, item.Transform.Parent);

        // The item was never destroyed by itself; it goes because it hangs under the group object,
        // which clearing destroys.
        scene.ClearGroups();
        _host.Step();

        Assert.Null(scene.GetGroupObject("Units"));
        Assert.False(EngineObject.IsAlive(units));
        Assert.False(EngineObject.IsAlive(item));
    }

    [Fact]
    public void Attaching_to_a_missing_group_logs_and_leaves_the_object_alone()
    {
        var m = Load("LobbyScene", "LobbyScene");
        var item = new GameObject("Item");
        using var log = new LogCapture();

        // The missing group is not created on demand. The call logs an error naming it and
        // returns, and the item stays at the top level of the world.
        m.FindScene("LobbyScene")!.AttachToGroup("Nowhere", item);

        Assert.Null(item.Transform.Parent);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Nowhere"));
    }
}
