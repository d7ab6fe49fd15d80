using System.Numerics;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// One head-up-display element: follows a target transform every frame after the ordinary per-frame
/// steps, on the screen at the target's projected position (overlay canvases) or in the world above it
/// (world canvases).
/// </summary>
[TemplateComponent]
public class VHeadUpDisplay : VObject
{
    /// <summary>Where screens that make such elements would keep their templates; nothing reads it.</summary>
    public static string _default_path = "";

    /// <summary>Entity event raised on the element's object once it is attached to its canvas and target.</summary>
    public const string OnHeadUpDisplayInitialized = "OnHeadUpDisplayInitialized";

    /// <summary>Screen x of an overlay element whose target is behind the camera.</summary>
    public const float OffScreenX = -10000;

    [SerializeField] private eHudBillboardType _billboardType = eHudBillboardType.CameraLook;
    [SerializeField] private float _offsetYPos = 0;

    private VHeadUpDisplayCanvas? _hudCanvas;
    private Transform? _targetTM;
    private CanvasGroup? _canvas_group;

    public eHudBillboardType Billboard_type => _billboardType;
    public float OffsetYPos => _offsetYPos;
    public VHeadUpDisplayCanvas? HudCanvas => _hudCanvas;
    public Transform? TargetTM => _targetTM;

    /// <summary>The kind of the owning canvas; <see cref="eHudType.None"/> before the element has one.</summary>
    public eHudType HudType => _hudCanvas is { } c ? c.HudType : eHudType.None;

    /// <summary>The followed point: the target raised by <see cref="OffsetYPos"/>.</summary>
    internal Vector3 TargetPoint => _targetTM!.Position + new Vector3(0, _offsetYPos, 0);

    internal bool HasTarget => IsAlive(_targetTM);

    /// <summary>
    /// Attaches the element to its canvas and target, under <paramref name="parentTM"/> or else the canvas
    /// (keeping its world placement), and announces it on its own object.
    /// </summary>
    public virtual void Initialize(VHeadUpDisplayCanvas hud_canvas, Transform targetTM, Transform? parentTM = null)
    {
        ArgumentNullException.ThrowIfNull(hud_canvas);
        _hudCanvas = hud_canvas;
        _targetTM = targetTM;
        Transform.SetParent(parentTM ?? hud_canvas.Transform, worldPositionStays: true);
        VEventHandler.ExecuteEvent(GameObject, OnHeadUpDisplayInitialized);
    }

    /// <summary>Leaves the canvas's list, then destroys the object.</summary>
    public override void Destroy()
    {
        _hudCanvas?.RemoveHud(this);
        base.Destroy();
    }

    /// <summary>Sets the opacity through a canvas group made on first use; the object is active exactly when visible.</summary>
    public void SetAlpha(float alpha)
    {
        _canvas_group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        _canvas_group.Alpha = alpha;
        GameObject.SetActive(alpha > 0);
    }

    protected override void LateUpdate() => OnLateFrame();

    /// <summary>Places the element at its target; runs every frame after the ordinary per-frame steps.</summary>
    public virtual void OnLateFrame()
    {
        if (!HasTarget || _hudCanvas is null) return;
        _hudCanvas.Camera ??= Camera.Main;
        var camera = _hudCanvas.Camera;
        if (camera is null) return;

        switch (_hudCanvas.HudType)
        {
            case eHudType.World3D:
                Transform.Position = TargetPoint;
                Transform.Rotation = _billboardType == eHudBillboardType.RotationY
                    ? MathX.FromEulerDegrees(0, camera.Transform.EulerAngles.Y, 0)
                    : camera.Transform.Rotation;
                break;
            case eHudType.Overlay2D:
                var screen = camera.WorldToScreenPoint(TargetPoint);
                if (screen.Z < 0) screen.X = OffScreenX;
                Transform.Position = screen;
                Transform.LocalRotation = Quaternion.Identity;
                Transform.LocalScale = Vector3.One;
                break;
        }
    }
}
