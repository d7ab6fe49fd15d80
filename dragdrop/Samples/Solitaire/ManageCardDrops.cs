using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// On every card and pile of the solitaire: after a drop that this pile or card took, the controller turns
/// the cards that came free and gives the dropped card the tags of its new place; a double click on a
/// card that may move sends it to a foundation that takes it.
/// </summary>
public sealed class ManageCardDrops : Component, IDropHandler, IPointerClickHandler
{
    public DDVessel? DDvessel;
    public DDCanvas? DDcanvas;
    public SolitaireController? solitaireController;
    public bool isSuit;
    public float interval = 0.4f;
    public double lastClick = double.NegativeInfinity;

    public void OnDrop(PointerEventData eventData)
    {
        if (DDcanvas is null || solitaireController is null) return;
        var list = DDcanvas.SelectedUnits;
        for (int i = 0; i < list.Count; i++)
        {
            var unit = list[i];
            if (!unit.IsBeingDragged || unit.Transform.Parent != Transform) continue;
            solitaireController.CardDropped(unit, this);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var unit = GetComponent<DDUnit>();
        if (unit is null || !unit.canDrag || solitaireController is null || DDcanvas is null) return;
        double now = World.Clock.UnscaledTime;
        bool doubleClick = now - lastClick <= interval;
        lastClick = doubleClick ? double.NegativeInfinity : now;
        if (doubleClick) solitaireController.SendToFoundation(unit, eventData);
    }
}
