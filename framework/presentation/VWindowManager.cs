using System.Numerics;
using System.Reflection;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Owns the screen-space interface: the base canvas that receives opened windows, a second canvas, a
/// full-screen fade image, the windows it loaded itself and the single message box. Windows are opened
/// by class; the first open copies the template "{GuiPath}{class name}" through the asset manager.
/// </summary>
[TemplateComponent]
public partial class VWindowManager : VSingleton<VWindowManager>
{
    /// <summary>Extension the addressable source puts after a template's path.</summary>
    public const string AddressableTemplateExtension = ".json";

    [SerializeField] private Image? _fade_image = null;

    /// <summary>Canvas that receives opened windows; the canvas on the manager's own object when not set.</summary>
    public Canvas? BaseCanvas;

    /// <summary>Second canvas, for <see cref="MoveToCanvas"/>.</summary>
    public Canvas? PostCanvas;

    private List<VWindow_base> _windows = new();
    private VWindow_MessageBox? _messageBox;
    // Loads in flight by window class: a second open while the first still loads waits for the same
    // window instead of loading another (which the first would leave on screen for good).
    private readonly Dictionary<Type, Task<VWindow_base?>> _loading = new();

    public IReadOnlyList<VWindow_base> Windows => _windows;
    public Image? FadeImageObject => _fade_image;

    protected override void Awake() => OnCreated();

    /// <summary>Runs when the manager's object is created.</summary>
    protected virtual void OnCreated()
    {
        if (!IsAlive(BaseCanvas)) BaseCanvas = GetComponent<Canvas>();
    }

    // ---- opening ----

    public void OpenWindow<T>(bool fullscreen = true) where T : VWindow_base
        => OpenWindowAsync<T>(0, 0, fullscreen).LogFault("OpenWindow " + typeof(T).Name);

    public void OpenWindow<T>(float x, float y) where T : VWindow_base
        => OpenWindowAsync<T>(x, y, false).LogFault("OpenWindow " + typeof(T).Name);

    public Task<T?> OpenWindowAsync<T>(bool fullscreen = true) where T : VWindow_base => OpenWindowAsync<T>(0, 0, fullscreen);

    /// <summary>
    /// Shows the window of class <typeparamref name="T"/>, loading it the first time, on top of the base
    /// canvas: filling its anchors when <paramref name="fullscreen"/>, else at the anchored position (x, y).
    /// </summary>
    public async Task<T?> OpenWindowAsync<T>(float x, float y, bool fullscreen = false) where T : VWindow_base
    {
        var window = FindWindow<T>() ?? await LoadSharedAsync<T>();
        if (window is null)
        {
            VLogger.WriteError("[Error]Cant Found Window-{0}", typeof(T).Name);
            return null;
        }
        window.GameObject.SetActive(true);
        if (IsAlive(BaseCanvas)) window.Transform.SetParent(BaseCanvas!.Transform, worldPositionStays: true);
        var rect = window.RectTransform ?? window.GetComponent<RectTransform>();
        if (rect is not null)
        {
            if (fullscreen)
            {
                rect.OffsetMin = Vector2.Zero;
                rect.OffsetMax = Vector2.Zero;
            }
            else rect.AnchoredPosition = new Vector2(x, y);
        }
        window.Transform.LocalScale = Vector3.One;
        window.Transform.SetAsLastSibling();
        return window;
    }

    /// <summary>True when the window is loaded and its own object is active.</summary>
    public bool IsOpend<T>() where T : VWindow_base => FindWindow<T>() is { } w && w.GameObject.ActiveSelf;

    public void ToggleWindow<T>(float x, float y) where T : VWindow_base
        => ToggleWindowAsync<T>(x, y).LogFault("ToggleWindow " + typeof(T).Name);

    /// <summary>Hides the window when it is open (keeping it), else opens it at (x, y).</summary>
    public async Task ToggleWindowAsync<T>(float x, float y) where T : VWindow_base
    {
        if (IsOpend<T>()) CloseWindow<T>(false);
        else await OpenWindowAsync<T>(x, y, false);
    }

    // ---- closing and finding ----

    /// <summary>Closes the window of class <typeparamref name="T"/>; by default it is destroyed.</summary>
    public void CloseWindow<T>(bool destroy = true) where T : VWindow_base => CloseWindow(FindWindow<T>(), destroy);

    /// <summary>Hides the window, or with <paramref name="destroy"/> forgets and destroys it.</summary>
    public void CloseWindow(VWindow_base? window, bool destroy = false)
    {
        if (window is null) return;
        if (!destroy)
        {
            window.GameObject.SetActive(false);
            return;
        }
        _windows.Remove(window);
        Destroy(window.GameObject);
    }

    public T? FindWindow<T>() where T : VWindow_base
    {
        foreach (var w in _windows)
            if (w is T t && IsAlive(t)) return t;
        return null;
    }

    /// <summary>Waits, a frame at a time and without limit, until a window of class <typeparamref name="T"/> is loaded.</summary>
    public async Task<T> FindWindowAsync<T>() where T : VWindow_base
    {
        T? found;
        while ((found = FindWindow<T>()) is null) await Task.Yield();
        return found;
    }

    public void DestroyAllWindows()
    {
        foreach (var w in _windows) Destroy(w.GameObject);
        _windows = new List<VWindow_base>();
    }

    public void CloseAllWindows()
    {
        foreach (var w in _windows.ToArray()) w.Close();
    }

    // ---- loading ----

    /// <summary>The window's load, shared with every open asked for while it is in flight.</summary>
    private async Task<T?> LoadSharedAsync<T>() where T : VWindow_base
    {
        if (!_loading.TryGetValue(typeof(T), out var load))
        {
            load = LoadUpcast<T>();
            // a load that finished at once has nothing to share
            if (!load.IsCompleted) _loading[typeof(T)] = load;
        }
        try { return (T?)await load; }
        finally
        {
            if (_loading.TryGetValue(typeof(T), out var current) && current == load && load.IsCompleted) _loading.Remove(typeof(T));
        }
    }

    private async Task<VWindow_base?> LoadUpcast<T>() where T : VWindow_base => await LoadWindowAsync<T>();

    /// <summary>Copies the window's template "{GuiPath}{class name}" and keeps the window; null when there is none.</summary>
    public virtual async Task<T?> LoadWindowAsync<T>() where T : VWindow_base
    {
        var path = string.Format("{0}{1}", GuiPathOf(typeof(T)), typeof(T).Name);
        if (VAssetManager.DefaultAssetType == eAssetType.AddressableAsset) path += AddressableTemplateExtension;
        var window = await VAssetManager.InstantiateAsync<T>(path, Vector3.Zero, Quaternion.Identity, null, true);
        if (window is not null) _windows.Add(window);
        return window;
    }

    /// <summary>The static GuiPath of the window class or the nearest base that declares one.</summary>
    private static string GuiPathOf(Type windowType)
    {
        for (var t = windowType; t is not null; t = t.BaseType)
        {
            var p = t.GetProperty(nameof(VWindow_base.GuiPath), BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly);
            if (p is not null && p.PropertyType == typeof(string) && p.GetIndexParameters().Length == 0)
                return (string?)p.GetValue(null) ?? "";
        }
        return "";
    }

    /// <summary>Moves the rectangle to the post canvas (<paramref name="canvasType"/> 1) or the base canvas.</summary>
    public virtual void MoveToCanvas(RectTransform rectTM, int canvasType)
    {
        ArgumentNullException.ThrowIfNull(rectTM);
        var canvas = canvasType == 1 ? PostCanvas : BaseCanvas;
        if (!IsAlive(canvas))
        {
            VLogger.WriteError("[VWindowManager] MoveToCanvas: no {0} canvas for {1}", canvasType == 1 ? "post" : "base", rectTM.Name);
            return;
        }
        rectTM.Transform.SetParent(canvas!.Transform, worldPositionStays: true);
    }
}
