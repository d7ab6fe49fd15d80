/*
 * Carries the selected units from lift to drop and tracks what lies under the pointer. OnBeginDrag
 * moves them to the drag layer, FixedUpdate keeps them at the pointer, and OnEndDrag finishes
 * every lifted unit before recording the new places as starts. The dropOnVoid rule applies unless
 * WasDroppedOnVoid, raised at the lift, has been cleared by then. With the button held, the
 * hovered unit writes itself into the selected units' UnitUnderPointer; otherwise hovering only
 * changes its own look.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

// Dragging, hovering and dropping on void.
public sealed partial class DDUnit
{
    /// <summary>
    /// Set by a press on one of several selected units; OnPointerUp narrows the selection to this
    /// unit only if no drag has cleared it.
    /// </summary>
    private bool _pressKeepsGroup;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _pressKeepsGroup = false;
        if (!canSelect || FindCanvas() is not { } canvas) return;
        // With the multiple-selection key held, the press may have just toggled this unit off, yet
        // the unit being dragged must go along.
        if (!IsSelected) SelectUnit();
        var list = canvas.SelectedUnits;
        for (int i = 0; i < list.Count; i++) list[i].StartDragging(canvas);
    }

    private void StartDragging(DDCanvas canvas)
    {
        WasDroppedOnVoid = true;
        if (!CanBeDraggedOut || canvas.canvasOnDrag is not { IsDestroyed: false } layer) return;
        IsBeingDragged = true;
        // The grab offset: a pointer at 120 on a unit starting at 100 gives 20, so Move puts the
        // unit at 130 when the pointer is at 150.
        _mouseUnitDiffPosition = MousePosition - StartUnitPosition;
        // a swapping vessel keeps the lifted unit's place too, or its layout would close up and slide the unit
        // the pupil aims at out from under the pointer, turning the swap into a move
        if (ParentDDVessel is { dropOverUnit: DropOverUnitItems.dropInOnGhostPosition or DropOverUnitItems.switchUnitsPositions } && Transform.Parent is { } parent)
            ShowGhostAtPosition(parent, Transform.GetSiblingIndex());
        Transform.SetParent(layer, true);
        // Each lifted unit goes in at index 0, so A, B, C end up as C, B, A; GroupUnits spaces
        // them by this index.
        Transform.SetAsFirstSibling();
        if (onDragSize != Vector2.Zero) RectTransform.SizeDelta = onDragSize;
        if (onDragRotation != Vector3.Zero) Transform.LocalEulerAngles = onDragRotation;
        SetLocalZ0();
    }

    // the event system needs a drag handler on the object to send it the drag; the move itself is in FixedUpdate
    public void OnDrag(PointerEventData eventData) { }

    protected override void FixedUpdate()
    {
        if (IsBeingDragged && canDrag) Move(MousePosition);
    }

    /// <summary>Places the unit after the pointer (by its grab offset or its pivot), grouped with the rest of the selection.</summary>
    public void Move(Vector3 mousePosition)
    {
        _dragPosition = dragAnchor == DragAnchorItems.pivotPosition ? mousePosition : mousePosition - _mouseUnitDiffPosition;
        if (ddCanvas is { } canvas && canvas.SelectedUnits.Count >= 2) GroupUnits(mousePosition);
        Transform.Position = _dragPosition;
    }

    /// <summary>Arranges this unit among several dragged ones by the canvas's grouping, around the pointer.</summary>
    public void GroupUnits(Vector3 mousePosition)
    {
        if (ddCanvas is not { } canvas) return;
        int i = Transform.GetSiblingIndex();
        int n = canvas.SelectedUnits.Count;
        var off = canvas.groupingOffset;
        switch (canvas.multipleDragGrouping)
        {
            case MultipleDragGroupingItems.none:
                _dragPosition = mousePosition;
                break;
            case MultipleDragGroupingItems.stair:
                _dragPosition = mousePosition + new Vector3(-off.X * i, off.Y * i, 0);
                break;
            case MultipleDragGroupingItems.cardDeck:
                _dragPosition = mousePosition + new Vector3(-off.X * i, 0, 0);
                var e = Transform.LocalEulerAngles;
                // Here the offset's Y is degrees per unit, and n / 2 drops the fraction: with Y =
                // 10, three units turn by -10, 0 and 10, four by -20, -10, 0 and 10.
                Transform.LocalEulerAngles = new Vector3(e.X, e.Y, off.Y * (i - n / 2));
                break;
        }
        if (sortImagesOneTime)
        {
            // Cleared so the walk over the whole canvas is not repeated at every physics step;
            // FinishDrag sets it again.
            sortImagesOneTime = false;
            canvas.SortUnitImages(canvas.Transform);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (FindCanvas() is not { } canvas) return;
        var list = canvas.SelectedUnits;
        // a unit killed here leaves the selection, so walk a copy-free countdown
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // Covers a FinishDrag that removes more than its own unit: if three entries shrink to
            // one at i = 2, index 1 is skipped and 0 follows.
            if (i >= list.Count) continue;
            var u = list[i];
            if (u.IsBeingDragged) u.FinishDrag(canvas);
        }
        // This needs its own pass, because units returning to one parent shift each other's
        // sibling indices until the last is placed.
        for (int i = 0; i < list.Count; i++) list[i].AfterDrop();
    }

    private void FinishDrag(DDCanvas canvas)
    {
        if (WasDroppedOnVoid)
        {
            switch (dropOnVoid)
            {
                case DropOnVoidItems.kill:
                    IsBeingDragged = false;
                    HideGhost();
                    // Leaving the selection now keeps the AfterDrop pass from reaching the
                    // destroyed unit.
                    UnselectUnit();
                    EngineObject.Destroy(GameObject);
                    return;
                case DropOnVoidItems.backToLastPosition:
                    ReturnUnitToLastPosition();
                    break;
                case DropOnVoidItems.stayInReleasePosition:
                    Transform.SetParent(canvas.Transform, true);
                    break;
            }
        }
        HideGhost();
        // Clears any tilt from the drag; done after onDropRotation is applied, it would erase that
        // too.
        Transform.Rotation = Quaternion.Identity;
        IsBeingDragged = false;
        if (onDroppedSize != Vector2.Zero) RectTransform.SizeDelta = onDroppedSize;
        if (onDropRotation != Vector3.Zero) Transform.LocalEulerAngles = onDropRotation;
        UnitUnderPointer = null;
        sortImagesOneTime = true;
    }

    /// <summary>Takes the current place as the unit's start (done for every selected unit after a drag).</summary>
    public void SettleAfterDrop() => AfterDrop();

    /// <summary>
    /// The recorded start serves the next return and grab offset; the size and rotation are what
    /// OnPointerExit restores.
    /// </summary>
    private void AfterDrop()
    {
        RecordStart();
        _unitSize = RectTransform.SizeDelta;
        _unitRotation = Transform.LocalEulerAngles;
        SetLocalZ0();
    }

    private void SetLocalZ0()
    {
        var p = Transform.LocalPosition;
        if (p.Z != 0) Transform.LocalPosition = p with { Z = 0 };
    }

    // ---- hovering ----

    private bool PressActive => World.Input.GetButton(0);

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (FindCanvas() is not { } canvas) return;
        if (!PressActive)
        {
            if (onPointerOverSize != Vector2.Zero && !ParentHasLayoutGroup) RectTransform.SizeDelta = onPointerOverSize;
            if (onPointerOverRotation != Vector3.Zero) Transform.LocalEulerAngles = onPointerOverRotation;
            return;
        }
        if (IsDDVessel || IsBeingDragged) return;
        var list = canvas.SelectedUnits;
        bool ghostVessel = ParentDDVessel is { dropOverUnit: DropOverUnitItems.dropInOnGhostPosition };
        // Read once before the loop: a ghost inserted at this index can push this unit along, and
        // the others must still go to the same slot.
        int index = Transform.GetSiblingIndex();
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            if (ghostVessel)
            {
                if (!u.IsBeingDragged || Transform.Parent is not { } parent) continue;
                u.ShowGhostAtPosition(parent, index);
                u.UnitUnderPointer = this;
            }
            else
            {
                u.UnitUnderPointer = this;
                u.IndexOfUnitUnderPointer = index;
            }
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (FindCanvas() is not { } canvas) return;
        if (!PressActive)
        {
            if (onPointerOverSize != Vector2.Zero && !ParentHasLayoutGroup) RectTransform.SizeDelta = _unitSize;
            if (onPointerOverRotation != Vector3.Zero) Transform.LocalEulerAngles = _unitRotation;
            return;
        }
        if (IsDDVessel || IsBeingDragged) return;
        // The ghost can push this unit out from under the pointer, and clearing the target on that
        // exit would lose it.
        if (ParentDDVessel is { dropOverUnit: DropOverUnitItems.dropInOnGhostPosition }) return;
        var list = canvas.SelectedUnits;
        for (int i = 0; i < list.Count; i++)
            if (list[i].UnitUnderPointer == this) list[i].UnitUnderPointer = null;
    }

    private bool ParentHasLayoutGroup => Transform.Parent?.GetComponent<LayoutGroup>() is { Enabled: true };
}
