using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.screens;

/// <summary>
/// A headless game scene with the real main game window and a test level opened by the real main game
/// scene, the data center set up as the game root does at start-up. Clears are reported to the real
/// stand-in school server once a player has signed in (<see cref="SignIn"/>).
/// </summary>
internal sealed class MainGameWorld : IDisposable
{
    public const string WindowPath = "01. Gui/NeWindow_MainGame";


    public MainGameWorld(int stage = 1, int level = 1, float frameTime = 0.05f,
        IEnumerable<NeStageGameLevel.NStageObjectData>? placed = null, ePhysicsMaterialType lastEgg = ePhysicsMaterialType.None)
    {
        NeStartup.ResetRunState();
        // What outlives a level: the blocks placed at the last Play and the player's last egg.
        NeStageGameLevel.UserPutObjDatas.AddRange(placed ?? []);
        NeStageGameLevel.UserBallMaterialType = lastEgg;
        Host = new HeadlessHost(frameTime);
        Host.World.Resources = TestContent.Store;
        // the framework's defaults as the game root sets them
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        VWindow_base.GuiPath = "01. Gui/";
        login.PlatformLogin.Reset();

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();

        var template = Resources.Load<GameObject>(WindowPath) ?? throw new InvalidOperationException($"no window at {WindowPath}");
        Window = EngineObject.Instantiate(template).GetComponent<NeWindow_MainGame>()!;

        NeNetDataCenter.InitVirtualDatas();
        NeNetDataCenter.Stage = stage;
        NeNetDataCenter.GameLevel = level;
        Scene = new GameObject("GameScene").AddComponent<NeScene_MainGame>();
        try { Level = WaitForLevel(null, retry: false); }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }
    public NeWindow_MainGame Window { get; }
    public NeScene_MainGame Scene { get; }
    public NeStageGameLevel Level { get; private set; }
    private long _userNo;
    private int _logMark;

    /// <summary>Signs in as a new pupil, or with the guest account.</summary>
    public void SignIn(bool guest)
    {
        _userNo = long.Parse(guest ? login.PlatformLogin.SignIn(Host, login.PlatformLogin.Shared) : login.PlatformLogin.SignInNewPupil(Host));
        _logMark = login.PlatformLogin.Shared.Log.Count;
    }

    /// <summary>
    /// The progress saves the server received since the sign-in, each as the (grade, stage, level) it
    /// holds for the player afterwards.
    /// </summary>
    public List<(int Kind, int Stage, int Level)> Reports
    {
        get
        {
            login.PlatformLogin.Drain(Host);
            var server = login.PlatformLogin.Shared;
            int sent = server.Log.Skip(_logMark).Count(l => l == $"progress save for user {_userNo}");
            var p = server.Store.GetProgress(_userNo);
            return Enumerable.Repeat(p is null ? (-1, -1, -1) : (p.LastGrade, p.LastStage, p.LastLevel), sent).ToList();
        }
    }

    /// <summary>
    /// Waits until a level other than <paramref name="previous"/> has started, then lets the window
    /// take it up as the level does once loaded: background (not on a retry), both lists, buttons.
    /// </summary>
    public NeStageGameLevel WaitForLevel(NeStageGameLevel? previous, bool retry)
    {
        Assert.True(Host.StepUntilLoaded(() => NeStageGameLevel.Instance is { IsStarted: true } l && l != previous && EngineObject.IsAlive(l)),
            "the level did not start");
        var level = NeStageGameLevel.Instance!;
        if (!retry) Window.InitBackground(level.Setting.CameraSize);
        Window.InitPhysicsObjectList(level);
        Window.InitStageEggMaterials(level, NeStageGameLevel.UserBallMaterialType);
        Window.RefreshWindow();
        Host.Step();
        Level = level;
        return level;
    }

    public GameObject Find(string path)
        => Window.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"window has no '{path}'");

    public static Vector2 CenterOf(GameObject go)
    {
        Canvas.ForceUpdateCanvases();
        return go.GetComponent<RectTransform>()!.GetScreenRect().Center;
    }

    public void Click(string path) => Host.Click(CenterOf(Find(path)));

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>The inventory as (material, length, stack text), top to bottom.</summary>
    public (ePhysicsMaterialType, ePhysicsObjectScale, string)[] Slots()
        => VWindow_base.GetListItems<NeListItem_PhysicsObject>(Window.PhysicsObjectList.ListRoot!)
            .Select(s => (s.MaterialType, s.ObjectScale, s.StackText!.Text)).ToArray();

    public NeListItem_PhysicsObject Slot(ePhysicsMaterialType material)
        => VWindow_base.GetListItems<NeListItem_PhysicsObject>(Window.PhysicsObjectList.ListRoot!).Single(s => s.MaterialType == material);

    public NeStageUnit[] Placed() => Level.UserPutObjRoot!.Children.Select(c => c.GetComponent<NeStageUnit>()!).ToArray();

    public void Dispose()
    {
        Host.Dispose();
    }
}
