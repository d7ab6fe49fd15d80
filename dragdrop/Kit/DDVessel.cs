using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// A container of units. A drop takes every dragged selected unit whose tag the vessel accepts while it
/// has room, at its default place or relative to the unit under the pointer (before, after, on the ghost,
/// or swapping with it); a unit it refuses goes back to where it was. How the children are laid out is the
/// business of the object's layout group.
/// </summary>
public sealed class DDVessel : UiBehaviour, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    public DDCanvas? ddCanvas;
    public DropInTagsRuleItems dropInTagsRule;
    public List<string> dropInEnabledTags = new();
    public List<string> dropInDisabledTags = new();
    public List<string> dragOutDisabledTags = new();
    public int maxNumberOfUnits;
    public DefaultDropPositionItems defaultDropPosition = DefaultDropPositionItems.dropInAtLastPosition;
    public int defaultDropPositionIndex;
    public DropOverUnitItems dropOverUnit;

    protected override void Start() => FindCanvas();

    private DDCanvas? FindCanvas()
    {
        if (ddCanvas is null || ddCanvas.IsDestroyed)
        {
            ddCanvas = null;
            foreach (var go in World.FindWithTag(DDCanvas.CanvasTag))
                if (go.GetComponent<DDCanvas>() is { } c) { ddCanvas = c; break; }
        }
        return ddCanvas;
    }

    public bool CanTagDropIn(DDUnit ddUnit) => dropInTagsRule == DropInTagsRuleItems.dropInOnlyEnabledTags
        ? dropInEnabledTags.Contains(ddUnit.tag)
        : !dropInDisabledTags.Contains(ddUnit.tag);

    /// <summary>Units among the active children.</summary>
    public int ChildUnitCount
    {
        get
        {
            int n = 0;
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i).GameObject;
                if (c.ActiveSelf && c.GetComponent<DDUnit>() is not null) n++;
            }
            return n;
        }
    }

    public bool HasEnoughSpots() => maxNumberOfUnits <= 0 || ChildUnitCount < maxNumberOfUnits;

    public void OnDrop(PointerEventData eventData)
    {
        if (FindCanvas() is not { } canvas) return;
        var list = canvas.SelectedUnits;
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            if (u.IsBeingDragged) DropIn(u);
        }
    }

    private void DropIn(DDUnit unit)
    {
        unit.WasDroppedOnVoid = false;
        bool tagOk = CanTagDropIn(unit);
        var over = unit.UnitUnderPointer;
        // only a unit of this vessel counts as the one dropped over
        if (over is not null && (over.IsDestroyed || over.Transform.Parent != Transform)) over = null;
        if (dropOverUnit == DropOverUnitItems.switchUnitsPositions && over is null && tagOk
            && unit.GhostUnit is { IsDestroyed: false, ActiveSelf: true } kept && kept.Transform.Parent == Transform)
        {
            // dropped back on its own kept place
            Take(unit, kept.Transform.GetSiblingIndex());
            return;
        }
        if (dropOverUnit == DropOverUnitItems.none || over is null)
        {
            if (tagOk && HasEnoughSpots())
            {
                int index = defaultDropPosition switch
                {
                    DefaultDropPositionItems.dropInAtFirstPosition => 0,
                    DefaultDropPositionItems.dropInAtIndex => defaultDropPositionIndex,
                    _ => int.MaxValue,
                };
                Take(unit, index);
            }
            else unit.ReturnUnitToLastPosition();
            return;
        }
        if (!tagOk) { unit.ReturnUnitToLastPosition(); return; }
        if (dropOverUnit == DropOverUnitItems.switchUnitsPositions) { SwitchUnitsPosition(unit, over); return; }
        if (!HasEnoughSpots()) { unit.ReturnUnitToLastPosition(); return; }
        int at = dropOverUnit switch
        {
            DropOverUnitItems.dropInBefore => unit.IndexOfUnitUnderPointer,
            DropOverUnitItems.dropInAfter => unit.IndexOfUnitUnderPointer + 1,
            _ => unit.GhostUnit is { IsDestroyed: false } g && g.Transform.Parent == Transform ? g.Transform.GetSiblingIndex() + 1 : int.MaxValue,
        };
        Take(unit, at);
    }

    private void Take(DDUnit unit, int index)
    {
        unit.Transform.SetParent(Transform, true);
        unit.Transform.SetSiblingIndex(index);
    }

    /// <summary>Whether <paramref name="ddUnitOut"/> may go where <paramref name="ddUnitIn"/> came from.</summary>
    public bool CanSwitchOut(DDUnit ddUnitIn, DDUnit ddUnitOut)
    {
        if (ddUnitIn.StartParent is not { IsDestroyed: false } from) return true;
        var vessel = from.GetComponent<DDVessel>();
        return vessel is null || vessel.CanTagDropIn(ddUnitOut);
    }

    /// <summary>Swaps the dropped unit with the one it was dropped on, when the other may go where the first came from.</summary>
    public void SwitchUnitsPosition(DDUnit ddUnitIn, DDUnit ddUnitOut)
    {
        if (!CanSwitchOut(ddUnitIn, ddUnitOut)) { ddUnitIn.ReturnUnitToLastPosition(); return; }
        var outParent = ddUnitOut.Transform.Parent;
        var outPosition = ddUnitOut.Transform.Position;
        var from = ddUnitIn.StartParent is { IsDestroyed: false } p ? p : ddUnitIn.ddCanvas?.Transform;
        if (from == outParent && from is not null)
        {
            // both in one vessel: with the dropped unit back in its place, the two exchange places
            ddUnitIn.Transform.SetParent(from, true);
            ddUnitIn.Transform.SetSiblingIndex(ddUnitIn.StartIndexInParent);
            int a = ddUnitIn.Transform.GetSiblingIndex(), b = ddUnitOut.Transform.GetSiblingIndex();
            if (a < b) { ddUnitOut.Transform.SetSiblingIndex(a); ddUnitIn.Transform.SetSiblingIndex(b); }
            else { ddUnitIn.Transform.SetSiblingIndex(b); ddUnitOut.Transform.SetSiblingIndex(a); }
        }
        else
        {
            int outIndex = ddUnitOut.Transform.GetSiblingIndex();
            ddUnitOut.Transform.SetParent(from, true);
            ddUnitOut.Transform.SetSiblingIndex(ddUnitIn.StartIndexInParent);
            ddUnitIn.Transform.SetParent(outParent, true);
            ddUnitIn.Transform.SetSiblingIndex(outIndex);
        }
        ddUnitOut.Transform.Position = ddUnitIn.StartUnitPosition;
        ddUnitIn.Transform.Position = outPosition;
        // the other unit now lives where the dropped one started
        ddUnitOut.StartParent = ddUnitOut.Transform.Parent;
        ddUnitOut.StartIndexInParent = ddUnitOut.Transform.GetSiblingIndex();
        ddUnitOut.StartUnitPosition = ddUnitOut.Transform.Position;
    }

    // ---- hovering an empty vessel ----

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!World.Input.GetButton(0) || FindCanvas() is not { } canvas) return;
        if (dropOverUnit != DropOverUnitItems.dropInOnGhostPosition || ChildUnitCount != 0 || !HasEnoughSpots()) return;
        var list = canvas.SelectedUnits;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsBeingDragged) continue;
            list[i].ShowGhostAtPosition(Transform, 0);
            list[i].IndexOfUnitUnderPointer = 0;
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (FindCanvas() is not { } canvas) return;
        var list = canvas.SelectedUnits;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsBeingDragged && list[i].GhostUnit is { IsDestroyed: false } g && g.Transform.Parent == Transform) list[i].HideGhost();
    }
}
