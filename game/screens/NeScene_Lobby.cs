using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>The scene "LobbyScene": plays the lobby's music and shows the lobby window while it is active.</summary>
[TemplateComponent]
public class NeScene_Lobby : VScene
{
    public static NeScene_Lobby? Instance { get; private set; }

    public GameObject? Window_Lobby;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnActivated()
    {
        NeSound.PlayScene(NeBase.Sound_LobbyBGM, NeBase.Sound_EnvBreeze);
        base.OnActivated();
        if (Window_Lobby is { } window && IsAlive(window)) window.SetActive(true);
    }

    protected override void OnDeactivated()
    {
        if (Window_Lobby is { } window && IsAlive(window)) window.SetActive(false);
        base.OnDeactivated();
    }
}
