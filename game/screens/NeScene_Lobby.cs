using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// The scene "LobbyScene": plays the lobby's music and shows the lobby window while it is active. The
/// splash and the login panel under it open a game that starts here; a game that opened in another scene
/// (a level chosen on the command line) comes here already open, and shows the lobby itself.
/// </summary>
[TemplateComponent]
public class NeScene_Lobby : VScene
{
    private static readonly VWorldInstance<NeScene_Lobby> s_instance = new();

    /// <summary>The one in the current world, if any (a clear error with no world on this thread).</summary>
    public static NeScene_Lobby? Instance { get => s_instance.Get(); private set => s_instance.Set(value); }

    public GameObject? Window_Lobby;

    private bool _shownBefore;

    protected override void Awake()
    {
        Instance = this;
        // the class's own levels, for a signed-in pupil
        var classLevels = new GameObject("ClassLevels");
        classLevels.Transform.SetParent(Transform, false);
        classLevels.AddComponent<NeClassLevels>();
    }

    protected override void OnDestroy()
    {
        s_instance.Release(this);
    }

    protected override void OnActivated()
    {
        NeSound.PlayScene(NeBase.Sound_LobbyBGM, NeBase.Sound_EnvBreeze);
        base.OnActivated();
        if (!_shownBefore)
        {
            _shownBefore = true;
            if (NeRoot.Instance is { } root && root.Setting.StartScene != Name) SkipOpening();
        }
        if (Window_Lobby is { } window && IsAlive(window)) window.SetActive(true);
    }

    private void SkipOpening()
    {
        foreach (var splash in GetComponentsInChildren<FadeInOutManager>(includeInactive: true)) splash.GameObject.SetActive(false);
        foreach (var panel in GetComponentsInChildren<LogInPanel>(includeInactive: true)) panel.GameObject.SetActive(false);
    }

    protected override void OnDeactivated()
    {
        if (Window_Lobby is { } window && IsAlive(window)) window.SetActive(false);
        base.OnDeactivated();
    }
}
