using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// An interface element that can be selected and dragged between vessels. A press selects it (toggling;
/// with the canvas's multiple-selection key held it joins the selection); a drag moves every selected unit
/// to the drag layer and after the pointer each physics step; the vessel under the pointer at release takes
/// them, or <see cref="dropOnVoid"/> decides. Its image (<see cref="DDUnitImage"/>), when it has one, is what
/// the player sees; the unit itself may be a transparent rectangle that the layouts place.
/// </summary>
public sealed partial class DDUnit : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public DDCanvas? ddCanvas;
    public Canvas? _canvas;
    public string tag = "";
    public bool canSelect = true;
    public bool canDrag = true;
    public bool enableSelectionOutline = true;
    public DragAnchorItems dragAnchor;
    public DropOnVoidItems dropOnVoid = DropOnVoidItems.backToLastPosition;
    public Vector2 onDragSize, onDroppedSize, onPointerOverSize;
    public Vector3 onDragRotation, onDropRotation, onPointerOverRotation;
    public Vector2 _unitSize;
    public Vector3 _unitRotation;
    public Vector3 _mouseUnitDiffPosition, _dragPosition;
    public bool sortImagesOneTime = true;

    public Transform? StartParent { get; set; }
    public Vector3 StartUnitPosition { get; set; }
    public int StartIndexInParent { get; set; }
    public DDUnit? UnitUnderPointer { get; set; }
    public int IndexOfUnitUnderPointer { get; set; }
    public bool IsBeingDragged { get; set; }
    public bool WasDroppedOnVoid { get; set; }
    public DDUnitImage? DdUnitImage { get; set; }
    public GameObject? GhostUnit { get; private set; }

    /// <summary>The pointer in screen pixels (the kit's canvases are screen overlays).</summary>
    public Vector3 MousePosition => new(World.Input.PointerPosition, 0);

    public DDVessel? ParentDDVessel => Transform.Parent?.GetComponent<DDVessel>() is { IsActiveAndEnabled: true } v ? v : null;
    public bool IsInsideVessel => ParentDDVessel is not null;
    public bool IsDDVessel => GetComponent<DDVessel>() is { IsActiveAndEnabled: true };

    public bool CanBeDraggedOut
    {
        get
        {
            var v = ParentDDVessel;
            return v is null || v.dragOutDisabledTags.Count == 0 || !v.dragOutDisabledTags.Contains(tag);
        }
    }

    /// <summary>The unit's own outline effect (added, switched off, when missing).</summary>
    public Outline Outline
    {
        get
        {
            var o = GetComponent<Outline>();
            if (o is not null) return o;
            o = AddComponent<Outline>();
            o.Enabled = false;
            return o;
        }
    }

    public bool IsSelected => ddCanvas is not null && ddCanvas.SelectedUnits.Contains(this);

    protected override void Start()
    {
        FindCanvas();
        _unitSize = RectTransform.SizeDelta;
        _unitRotation = Transform.LocalEulerAngles;
        RecordStart();
    }

    /// <summary>Finds the kit's canvas through its tag (at start, or on first need).</summary>
    public DDCanvas? FindCanvas()
    {
        if (ddCanvas is null || ddCanvas.IsDestroyed)
        {
            ddCanvas = null;
            foreach (var go in World.FindWithTag(DDCanvas.CanvasTag))
                if (go.GetComponent<DDCanvas>() is { } c) { ddCanvas = c; break; }
        }
        if (ddCanvas is not null && _canvas is null) _canvas = ddCanvas.GetComponent<Canvas>() ?? ddCanvas.GetComponentInParent<Canvas>();
        return ddCanvas;
    }

    // ---- selection ----

    public void SelectUnit()
    {
        if (!canSelect || FindCanvas() is not { } canvas) return;
        if (enableSelectionOutline) SetOutlines(true);
        if (!canvas.SelectedUnits.Contains(this)) canvas.SelectedUnits.Add(this);
        RecordStart();
    }

    public void UnselectUnit()
    {
        SetOutlines(false);
        ddCanvas?.SelectedUnits.Remove(this);
    }

    /// <summary>Shows or hides the selection outline: its image's when it has one, else its own.</summary>
    internal void SetOutlines(bool on)
    {
        if (on)
        {
            if (DdUnitImage is { } img && EngineObject.IsAlive(img)) img.Outline.Enabled = true;
            else Outline.Enabled = true;
            return;
        }
        if (GetComponent<Outline>() is { } own) own.Enabled = false;
        if (DdUnitImage is { } image && EngineObject.IsAlive(image) && image.GetComponent<Outline>() is { } o) o.Enabled = false;
    }

    private void RecordStart()
    {
        StartParent = Transform.Parent;
        StartIndexInParent = Transform.GetSiblingIndex();
        StartUnitPosition = Transform.Position;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (FindCanvas() is not { } canvas) return;
        _pressKeepsGroup = false;
        if (!canvas.IsMultipleSelectionHeld && canSelect && IsSelected && canvas.SelectedUnits.Count > 1)
        {
            // one of several selected: a drag that follows takes them all along; only a plain click
            // (released without a drag) narrows the selection to this unit
            _pressKeepsGroup = true;
            return;
        }
        PressSelect(canvas);
    }

    private void PressSelect(DDCanvas canvas)
    {
        if (!canvas.IsMultipleSelectionHeld) canvas.UnselectAllUnits();
        if (!canSelect) return;
        if (IsSelected) UnselectUnit(); else SelectUnit();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_pressKeepsGroup) return;
        _pressKeepsGroup = false;
        if (FindCanvas() is { } canvas) PressSelect(canvas);
    }

    // ---- returning and ghosts ----

    public void ReturnUnitToLastPosition()
    {
        if (StartParent is { IsDestroyed: false } parent) Transform.SetParent(parent, true);
        Transform.SetSiblingIndex(StartIndexInParent);
        Transform.Position = StartUnitPosition;
    }

    /// <summary>Shows this unit's placeholder (made from the canvas's ghost template on first need) as a child of <paramref name="refPosition"/> at <paramref name="index"/>.</summary>
    public void ShowGhostAtPosition(Transform refPosition, int index)
    {
        if (GhostUnit is null || GhostUnit.IsDestroyed)
        {
            if (FindCanvas()?.ghostUnit is not { } template) return;
            GhostUnit = EngineObject.Instantiate(template, refPosition);
            GhostUnit.Name = "ghost " + Name;
            var size = RectTransform.Rect;
            RectTransform.Of(GhostUnit).SizeDelta = new Vector2(size.Width, size.Height);
        }
        if (GhostUnit.Transform.Parent != refPosition) GhostUnit.Transform.SetParent(refPosition, false);
        GhostUnit.Transform.SetSiblingIndex(index);
        GhostUnit.SetActive(true);
    }

    internal void HideGhost()
    {
        if (GhostUnit is { IsDestroyed: false } g) g.SetActive(false);
    }

    public bool GhostShown => GhostUnit is { IsDestroyed: false, ActiveSelf: true };

    // ---- life ----

    protected override void OnEnable()
    {
        base.OnEnable();
        if (DdUnitImage is { IsDestroyed: false } img) img.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (DdUnitImage is { IsDestroyed: false } img && !IsDestroyed) img.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ddCanvas?.SelectedUnits.Remove(this);
        if (DdUnitImage is { } img) EngineObject.Destroy(img.GameObject);
        if (GhostUnit is { } g) EngineObject.Destroy(g);
    }
}
