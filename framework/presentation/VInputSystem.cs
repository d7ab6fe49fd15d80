using System.Numerics;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Samples the primary pointer once per frame and turns presses into the global events
/// "OnTouchDown", "OnTouchDrag", "OnTouchUp" and "OnTouchClick" (no arguments) on the event hub.
/// Its state is read through static properties; one per app is expected.
/// </summary>
[TemplateComponent]
public class VInputSystem : Component
{
    /// <summary>How close (squared, in pixels) the release must be to the press to count as a click.</summary>
    private const float ClickDistanceSqr = 9.9999994e-11f;

    private static readonly VWorldInstance<VInputSystem> s_instance = new();

    /// <summary>The one in the current world, if any (a clear error with no world on this thread).</summary>
    public static VInputSystem? Instance { get => s_instance.Get(); private set => s_instance.Set(value); }

    private Vector3 _mousePosition;
    private Vector3 _mouseMovement;
    private Vector3 _mouseDownPosition;
    private Vector3 _prevMouseDownPosition;

    public static Vector3 MousePosition => Instance?._mousePosition ?? Vector3.Zero;
    public static Vector3 MouseMovement => Instance?._mouseMovement ?? Vector3.Zero;
    public static bool IsActive => Instance is { } i && i.IsActiveAndEnabled;
    public static bool IsMouseMoved => MouseMovement.Length() != 0;
    public static float MouseScroll => IsActive ? Input.MouseScrollDelta.Y : 0;

    /// <summary>True when a UI element lies under the pointer of this frame.</summary>
    public static bool IsPointerOverUI
    {
        get
        {
            var p = MousePosition;
            return IsPointerOverUIObject(new Vector2(p.X, p.Y));
        }
    }

    /// <summary>True when the UI's event system finds at least one UI element under the screen point.</summary>
    public static bool IsPointerOverUIObject(Vector2 touchPos)
    {
        var events = EventSystem.Current;
        if (events is null) return false;
        var hits = s_hits ??= new List<RaycastResult>();
        events.RaycastAll(touchPos, hits);
        bool any = hits.Count > 0;
        hits.Clear();
        return any;
    }

    [ThreadStatic] private static List<RaycastResult>? s_hits;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        s_instance.Release(this);
    }

    protected override void Update()
    {
        var p = Input.MousePosition;
        _mousePosition = new Vector3(p, 0);

        var screen = World.ScreenSize;
        if (p.X < 0 || p.Y < 0 || p.X > screen.X || p.Y > screen.Y)
        {
            _mouseMovement = Vector3.Zero;
            return;
        }

        if (Input.GetMouseButtonDown(0))
        {
            _prevMouseDownPosition = _mousePosition;
            _mouseDownPosition = _mousePosition;
            VEventHandler.ExecuteEvent(VEvents.OnTouchDown);
        }

        _mouseMovement = _mousePosition - _prevMouseDownPosition;
        _prevMouseDownPosition = _mousePosition;

        if (Input.GetMouseButton(0) && _mouseMovement.Length() > 0)
            VEventHandler.ExecuteEvent(VEvents.OnTouchDrag);

        if (Input.GetMouseButtonUp(0))
        {
            VEventHandler.ExecuteEvent(VEvents.OnTouchUp);
            if (Vector3.DistanceSquared(_mousePosition, _mouseDownPosition) < ClickDistanceSqr)
                VEventHandler.ExecuteEvent(VEvents.OnTouchClick);
        }
    }
}
