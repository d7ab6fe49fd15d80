using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Turns the primary pointer into interface events, after the frame's LateUpdate callbacks:
/// enter and exit as the topmost element under the pointer changes; on a press, down to the hit object's
/// nearest handler; once the pointer has moved <see cref="PixelDragThreshold"/> pixels with the button held,
/// begin-drag and then drag to the nearest drag handler (a pressed object that is not the dragged one gets
/// its up event then and no click); on release, up, a click when released over the object that took the
/// press, a drop on the object under the pointer and end-drag. Scrolling goes to the nearest scroll
/// handler, and the selected object gets an update each frame.
/// </summary>
public sealed class EventSystem : WorldSystem
{
    private readonly List<RaycastResult> _frameHits = new();
    private readonly List<RaycastResult> _queryHits = new();
    private readonly List<GameObject> _exitScratch = new();
    private RaycastResult _hit;
    private bool _hitKnown;
    private Vector2 _hitAt;
    private int _hitChanges, _hitLooks;
    private PointerEventData? _pointer;
    private BaseEventData? _baseData;
    private GameObject? _selected;
    private bool _selecting;

    public override int Order => 100;

    /// <summary>The event system of the current world, if its UI has started one.</summary>
    public static EventSystem? Current => World.Require("EventSystem.Current").FindSystem<EventSystem>();

    /// <summary>When false no pointer or keyboard events are sent (hit queries still answer).</summary>
    public bool SendEvents { get; set; } = true;

    /// <summary>How far (screen pixels) the pointer must move with the button held before a drag begins.</summary>
    public float PixelDragThreshold { get; set; } = 10f;

    /// <summary>Presses closer together than this (seconds) on the same object count up the click count.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    public GameObject? CurrentSelectedGameObject => EngineObject.IsAlive(_selected) ? _selected : null;

    /// <summary>The pointer as the last frame left it.</summary>
    public PointerEventData Pointer => _pointer ??= new PointerEventData(this);

    private BaseEventData BaseData
    {
        get
        {
            var d = _baseData ??= new BaseEventData(this);
            d.Reset();
            return d;
        }
    }

    protected internal override void Attached() => World.GetSystem<UiSystem>();

    // ---- queries ----

    /// <summary>True when a UI element is under the pointer.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(World.Input.PointerPosition);

    /// <summary>True when a UI element is under this screen point.</summary>
    public bool IsPointerOverGameObject(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _queryHits);
        return _queryHits.Count > 0;
    }

    /// <summary>Every UI element under the screen point, topmost first (higher canvas sort order first,
    /// then what is drawn later). The list is cleared first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var ui = World.GetSystem<UiSystem>();
        ui.EnsureLayout();
        var canvases = ui.RootCanvases;
        for (int i = canvases.Count - 1; i >= 0; i--) UiRaycaster.Raycast(canvases[i], screenPoint, results);
    }

    /// <summary>The topmost element under the screen point carrying this tag, or null.</summary>
    public GameObject? FindTaggedUnder(Vector2 screenPoint, string tag)
    {
        RaycastAll(screenPoint, _queryHits);
        foreach (var hit in _queryHits)
            if (hit.GameObject is { } go && go.CompareTag(tag)) return go;
        return null;
    }

    // ---- selection ----

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, BaseData);

    public void SetSelectedGameObject(GameObject? selected, BaseEventData eventData)
    {
        if (_selecting)
        {
            EngineLog.Warning($"selection of '{selected?.Name}' ignored: a selection change is in progress");
            return;
        }
        if (selected == CurrentSelectedGameObject && selected == _selected) return;
        _selecting = true;
        try
        {
            var old = _selected;
            _selected = null;
            if (EngineObject.IsAlive(old)) UiEvents.Execute(old, eventData, UiEvents.Deselect);
            _selected = selected;
            if (selected is not null) UiEvents.Execute(selected, eventData, UiEvents.Select);
        }
        finally { _selecting = false; }
    }

    // ---- the frame ----

    protected internal override void LateUpdate()
    {
        World.GetSystem<UiSystem>().EnsureLayout();
        if (!SendEvents) return;

        var input = World.Input;
        var d = Pointer;
        d.Button = PointerButton.Left;
        var pos = input.PointerPosition;
        d.Delta = pos - d.Position;
        d.Position = pos;
        d.ScrollDelta = input.ScrollDelta;

        // The pointer over the same place of an unchanged interface hits what it hit last frame.
        int changes = World.UiChanges, looks = World.UiLookChanges;
        if (!_hitKnown || pos != _hitAt || changes != _hitChanges || looks != _hitLooks)
        {
            RaycastAll(pos, _frameHits);
            _hit = _frameHits.Count > 0 ? _frameHits[0] : default;
            _frameHits.Clear();
            (_hitKnown, _hitAt, _hitChanges, _hitLooks) = (true, pos, changes, looks);
        }
        d.PointerCurrentRaycast = _hit;
        var over = d.PointerCurrentRaycast.GameObject;

        HandleEnterExit(d, over);
        if (input.GetButtonDown(0)) Press(d, over);
        if (input.GetButton(0) && !input.GetButtonUp(0)) DragStep(d);
        if (input.GetButtonUp(0)) Release(d, over);

        if (d.ScrollDelta != Vector2.Zero)
        {
            d.Reset();
            UiEvents.ExecuteHierarchy(over, d, UiEvents.Scroll);
        }

        if (CurrentSelectedGameObject is { } sel)
            UiEvents.Execute(sel, BaseData, UiEvents.UpdateSelected);
    }

    private void Press(PointerEventData d, GameObject? over)
    {
        d.Reset();
        d.EligibleForClick = true;
        d.Dragging = false;
        d.UseDragThreshold = true;
        d.PressPosition = d.Position;
        d.PointerPressRaycast = d.PointerCurrentRaycast;

        DeselectIfSelectionChanged(over, d);

        var pressed = UiEvents.ExecuteHierarchy(over, d, UiEvents.PointerDown) ?? UiEvents.GetEventHandler<IPointerClickHandler>(over);
        double now = World.Clock.UnscaledTime;
        d.ClickCount = pressed is not null && pressed == d.LastPress && now - d.ClickTime < MultiClickTime ? d.ClickCount + 1 : 1;
        d.ClickTime = now;
        d.PointerPress = pressed;
        d.RawPointerPress = over;

        d.PointerDrag = UiEvents.GetEventHandler<IDragHandler>(over);
        if (d.PointerDrag is not null) UiEvents.Execute(d.PointerDrag, d, UiEvents.InitializePotentialDrag);
    }

    private void DragStep(PointerEventData d)
    {
        if (!EngineObject.IsAlive(d.PointerDrag)) return;
        if (!d.Dragging)
        {
            if (!d.IsPointerMoving()) return;
            float threshold = d.UseDragThreshold ? PixelDragThreshold : 0;
            if ((d.Position - d.PressPosition).LengthSquared() < threshold * threshold) return;
            d.Reset();
            UiEvents.Execute(d.PointerDrag, d, UiEvents.BeginDrag);
            d.Dragging = true;
        }
        if (d.PointerPress != d.PointerDrag)
        {
            // the drag takes over: whatever took the press is released and will not be clicked
            if (d.PointerPress is not null)
            {
                d.Reset();
                UiEvents.Execute(d.PointerPress, d, UiEvents.PointerUp);
            }
            d.EligibleForClick = false;
            d.PointerPress = null;
            d.RawPointerPress = null;
        }
        if (d.IsPointerMoving() && EngineObject.IsAlive(d.PointerDrag))
        {
            d.Reset();
            UiEvents.Execute(d.PointerDrag, d, UiEvents.Drag);
        }
    }

    private void Release(PointerEventData d, GameObject? over)
    {
        d.Reset();
        UiEvents.Execute(d.PointerPress, d, UiEvents.PointerUp);

        var clickHandler = UiEvents.GetEventHandler<IPointerClickHandler>(over);
        if (d.PointerPress is not null && d.PointerPress == clickHandler && d.EligibleForClick)
        {
            d.Reset();
            UiEvents.Execute(d.PointerPress, d, UiEvents.PointerClick);
        }
        if (d.PointerDrag is not null && d.Dragging)
        {
            d.Reset();
            UiEvents.ExecuteHierarchy(over, d, UiEvents.Drop);
        }

        d.EligibleForClick = false;
        d.LastPress = d.PointerPress;
        d.PointerPress = null;
        d.RawPointerPress = null;

        if (d.PointerDrag is not null && d.Dragging)
        {
            d.Reset();
            UiEvents.Execute(d.PointerDrag, d, UiEvents.EndDrag);
        }
        d.Dragging = false;
        d.PointerDrag = null;
    }

    private void DeselectIfSelectionChanged(GameObject? over, BaseEventData d)
    {
        var selectHandler = UiEvents.GetEventHandler<ISelectHandler>(over);
        if (selectHandler != CurrentSelectedGameObject) SetSelectedGameObject(null, d);
    }

    private void HandleEnterExit(PointerEventData d, GameObject? target)
    {
        if (d.PointerEnter is { } e && !EngineObject.IsAlive(e)) d.PointerEnter = null;
        d.Hovered.RemoveAll(static g => !EngineObject.IsAlive(g));

        if (target is null || d.PointerEnter is null)
        {
            _exitScratch.Clear();
            _exitScratch.AddRange(d.Hovered);
            d.Hovered.Clear();
            foreach (var h in _exitScratch)
            {
                d.Reset();
                UiEvents.Execute(h, d, UiEvents.PointerExit);
            }
            _exitScratch.Clear();
            if (target is null) { d.PointerEnter = null; return; }
        }
        if (d.PointerEnter == target) return;

        var common = CommonRoot(d.PointerEnter, target);
        if (d.PointerEnter is not null)
        {
            for (var t = d.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && t == common.Transform) break;
                d.Reset();
                UiEvents.Execute(t.GameObject, d, UiEvents.PointerExit);
                d.Hovered.Remove(t.GameObject);
            }
        }
        d.PointerEnter = target;
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            if (common is not null && t == common.Transform) break;
            d.Reset();
            UiEvents.Execute(t.GameObject, d, UiEvents.PointerEnter);
            if (!d.Hovered.Contains(t.GameObject)) d.Hovered.Add(t.GameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
            for (var tb = b.Transform; tb is not null; tb = tb.Parent)
                if (ta == tb) return ta.GameObject;
        return null;
    }
}
