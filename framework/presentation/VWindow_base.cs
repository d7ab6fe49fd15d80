using System.Numerics;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Base of every window: opens and closes itself, locks its buttons for a while against double presses,
/// groups its buttons by parent, and fills and empties scrolling lists with list items.
/// </summary>
[TemplateComponent]
public partial class VWindow_base : VObject, IPointerDownHandler
{
    /// <summary>Editor setting kept for windows that read it.</summary>
    public bool BringToFront = true;

    /// <summary>When true, a press on the window reports it through <see cref="OnFocusWindow"/>.</summary>
    public bool UsingFocusWindow = true;

    /// <summary>Called with the window that was pressed.</summary>
    public static Action<VWindow_base>? OnFocusWindow;

    /// <summary>Resource folder of window templates, ending in "/" (the game sets "01. Gui/").</summary>
    public static string GuiPath { get; set; } = "";

    protected RectTransform? _rectTransform;

    public RectTransform? RectTransform => _rectTransform;

    public override void OnCreated()
    {
        base.OnCreated();
        _rectTransform = GetComponent<RectTransform>();
    }

    /// <summary>Shows the window.</summary>
    public virtual void Open() => GameObject.SetActive(true);

    /// <summary>Hides the window through the window manager; without a manager nothing happens.</summary>
    public virtual void Close()
    {
        if (WindowManager is { } manager) manager.CloseWindow(this, false);
    }

    /// <summary>Flips whether the window is shown; true when it is open now.</summary>
    public virtual bool ToggleOpenClose()
    {
        GameObject.SetActive(!GameObject.ActiveSelf);
        return GameObject.ActiveSelf;
    }

    /// <summary>Flips whether <paramref name="obj"/> is active; gives the state it had before.</summary>
    public virtual bool ToggleOpenClose(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        bool before = obj.ActiveSelf;
        obj.SetActive(!before);
        return before;
    }

    /// <summary>Moves the window's rectangle so its anchored position is the x and y of <paramref name="pos"/>.</summary>
    public virtual void SetPosition(Vector3 pos)
    {
        if (_rectTransform is { } rect) rect.AnchoredPosition = new Vector2(pos.X, pos.Y);
    }

    /// <summary>Refills the window from its data; windows override it.</summary>
    public virtual void RefreshData() { }

    /// <summary>Called when a fade of the window ends; windows override it.</summary>
    public virtual void FadeEnd() { }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (UsingFocusWindow && OnFocusWindow is { } focus) focus(this);
    }

    /// <summary>The window manager if one is in the scene; never makes one.</summary>
    private static VWindowManager? WindowManager
        => World.Current?.FindObjectOfType<VWindowManager>() is { } found ? VWindowManager.Instance ?? found : null;
}
