using System.Numerics;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Owns the head-up-display canvases and makes elements from templates. When its object is created it
/// sets up an overlay and a world canvas on the default canvas.
/// </summary>
[TemplateComponent]
public class VHeadUpDisplayManager : VSingleton<VHeadUpDisplayManager>
{
    private readonly List<VHeadUpDisplayCanvas> _hudCanvas = new();
    private VHeadUpDisplayCanvas? _defaultHudCanvas;

    [SerializeField] private Canvas? _defaultCanvas;
    [SerializeField] private Canvas? _damageFontCanvas;
    /// <summary>Resource path prefix of element templates.</summary>
    [SerializeField] private string _templatePrefix = "";
    /// <summary>Template of floating numbers; kept for screens that make them.</summary>
    [SerializeField] private GameObject? _damageFontTemplate = null;

    public IReadOnlyList<VHeadUpDisplayCanvas> HudCanvas => _hudCanvas;
    public VHeadUpDisplayCanvas? DefaultHudCanvas => _defaultHudCanvas;
    public Canvas? DefaultCanvas => _defaultCanvas;
    public Canvas? DamageFontCanvas => _damageFontCanvas;
    public GameObject? DamageFontTemplate => _damageFontTemplate;

    public string TemplatePrefix
    {
        get => _templatePrefix;
        set => _templatePrefix = value ?? "";
    }

    protected override void Awake() => OnCreated();

    /// <summary>Runs when the manager's object is created.</summary>
    protected virtual void OnCreated()
    {
        if (!IsAlive(_defaultCanvas)) _defaultCanvas = World.FindObjectOfType<Canvas>();
        if (_defaultCanvas is not null)
        {
            _defaultHudCanvas = MakeHudCanvas(eHudType.Overlay2D, _defaultCanvas, Camera.Main);
            MakeHudCanvas(eHudType.World3D, _defaultCanvas, Camera.Main);
        }
        if (!IsAlive(_damageFontCanvas)) _damageFontCanvas = _defaultCanvas;
    }

    /// <summary>Adds a display canvas of that kind to the canvas's object and registers it.</summary>
    public VHeadUpDisplayCanvas MakeHudCanvas(eHudType hud_type, Canvas canvas, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var hud = canvas.GameObject.AddComponent<VHeadUpDisplayCanvas>();
        hud.Initialize(hud_type, canvas, camera);
        AddHudCanvas(hud);
        return hud;
    }

    public bool AddHudCanvas(VHeadUpDisplayCanvas? hud_canvas)
    {
        if (hud_canvas is null) return false;
        _hudCanvas.Add(hud_canvas);
        return true;
    }

    public VHeadUpDisplayCanvas? GetHudCanvas(int idx) => idx >= 0 && idx < _hudCanvas.Count ? _hudCanvas[idx] : null;

    public VHeadUpDisplayCanvas? GetHudCanvas(eHudType type)
    {
        foreach (var c in _hudCanvas)
            if (c.HudType == type) return c;
        return null;
    }

    /// <summary>
    /// Copies the template at prefix + <paramref name="template_name"/> and attaches its element to the
    /// first display canvas of <paramref name="hud_type"/>. A copy without an element stays in the scene
    /// and gives null.
    /// </summary>
    public async Task<VHeadUpDisplay?> MakeHud(eHudType hud_type, string template_name, Transform targetTM, Transform? parentTM = null)
    {
        var path = _templatePrefix + template_name;
        var copy = await VAssetManager.InstantiateAsync(path, Vector3.Zero, Quaternion.Identity, null, false);
        if (copy?.GetComponent<VHeadUpDisplay>() is not { } hud) return null;
        var canvas = GetHudCanvas(hud_type);
        if (canvas is null)
        {
            // Nowhere to show it: the copy would float unattached at the origin.
            VLogger.WriteError("[VHeadUpDisplayManager] no {0} canvas for '{1}'", hud_type, path);
            Destroy(copy);
            return null;
        }
        hud.Initialize(canvas, targetTM, parentTM);
        canvas.AddHud(hud);
        return hud;
    }
}
