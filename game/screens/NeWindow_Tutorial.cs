using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// A small window of named popups beside the main game window. One popup at a time is open; a level
/// closes it as it starts, so a popup never outlives the level it was opened over.
/// </summary>
[TemplateComponent]
public class NeWindow_Tutorial : VWindow_base
{
    /// <summary>Editor settings; none yet.</summary>
    public class NSetting
    {
    }

    /// <summary>The window; set when it is created, and by the main game scene to the window it knows.</summary>
    private static readonly VWorldInstance<NeWindow_Tutorial> s_instance = new();

    /// <summary>The one in the current world, if any (a clear error with no world on this thread).</summary>
    public static NeWindow_Tutorial? Instance { get => s_instance.Get(); internal set => s_instance.Set(value); }

    public NSetting Setting = new();

    private GameObject? _currentPopup;

    /// <summary>The game root.</summary>
    public NeRoot? Root => NeRoot.Instance;

    /// <summary>The popup open now, if any.</summary>
    public GameObject? CurrentPopup => _currentPopup is not null && IsAlive(_currentPopup) ? _currentPopup : null;

    public override void OnCreated()
    {
        base.OnCreated();
        Instance = this;
    }

    public override void OnRemoved()
    {
        s_instance.Release(this);
        base.OnRemoved();
    }

    /// <summary>Shows the window and, in place of the popup open before, its child named <paramref name="popupName"/>.</summary>
    public void Open(string popupName)
    {
        GameObject.SetActive(true);
        ClosePopup();
        var popup = Transform.Find(popupName)?.GameObject;
        if (popup is null)
        {
            VLogger.WriteWarning("[NeWindow_Tutorial] no popup named \"{0}\"", popupName);
            return;
        }
        popup.SetActive(true);
        _currentPopup = popup;
    }

    public void ClosePopup()
    {
        if (_currentPopup is { } popup && IsAlive(popup)) popup.SetActive(false);
        _currentPopup = null;
    }

    public void OnStartGameLevel() => ClosePopup();
}
