using Nestling.Engine;

namespace Vexa;

/// <summary>
/// The head-up-display elements of one canvas: keeps them in order of addition and fades them with
/// their distance from the camera.
/// </summary>
[TemplateComponent]
public class VHeadUpDisplayCanvas : Component
{
    /// <summary>Elements become fully visible this many units beyond the fade distance.</summary>
    private const float FadeRange = 2;

    [SerializeField] private eHudType _hudType;
    [SerializeField] private float _fadeDistance;
    [SerializeField] private Canvas? _canvas;
    [SerializeField] private Camera? _camera;

    private readonly List<VHeadUpDisplay> _huds = new();

    public eHudType HudType => _hudType;
    public Canvas? Canvas => _canvas;

    public Camera? Camera
    {
        get => IsAlive(_camera) ? _camera : null;
        set => _camera = value;
    }

    /// <summary>Distance from the camera below which elements are hidden; 0 or less turns fading off.</summary>
    public float FadeDistance
    {
        get => _fadeDistance;
        set => _fadeDistance = value;
    }

    public int Count => _huds.Count;

    public void Initialize(eHudType hud_type, Canvas? canvas, Camera? camera)
    {
        _hudType = hud_type;
        _canvas = canvas;
        _camera = camera;
    }

    public VHeadUpDisplay? AddHud(VHeadUpDisplay? hud)
    {
        if (hud is null) return null;
        _huds.Add(hud);
        return hud;
    }

    /// <summary>Destroys the element's object (at the end of the frame) and drops it from the list.</summary>
    public bool RemoveHud(VHeadUpDisplay? hud)
    {
        if (hud is null) return false;
        Destroy(hud.GameObject);
        _huds.Remove(hud);
        return true;
    }

    public void ClearHud()
    {
        foreach (var hud in _huds) Destroy(hud.GameObject);
        _huds.Clear();
    }

    public VHeadUpDisplay? GetHud(int idx) => idx >= 0 && idx < _huds.Count ? _huds[idx] : null;

    protected override void LateUpdate() => OnLateFrame();

    /// <summary>
    /// Fades every element by how far what it shows is from the camera: its target's point when it has
    /// one (an overlay element stands in screen pixels, and a hidden one no longer moves), else itself.
    /// </summary>
    public virtual void OnLateFrame()
    {
        var camera = Camera;
        if (!IsAlive(_canvas) || camera is null || _fadeDistance <= 0) return;
        var eye = camera.Transform.Position;
        for (int i = 0; i < _huds.Count; i++)
        {
            var hud = _huds[i];
            if (!IsAlive(hud)) continue;
            var at = hud.HasTarget ? hud.TargetPoint : hud.Transform.Position;
            float d = System.Numerics.Vector3.Distance(at, eye);
            float alpha = d <= _fadeDistance ? 0 : d >= _fadeDistance + FadeRange ? 1 : (d - _fadeDistance) / FadeRange;
            hud.SetAlpha(alpha);
        }
    }
}
