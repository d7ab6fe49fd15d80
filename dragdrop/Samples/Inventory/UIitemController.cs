using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// On every inventory unit: dropped outside every vessel (and so destroyed by the kit), it puts the item
/// back into the world 0.7 units behind the character; a double click puts it into the slot named like its
/// tag, swapping with what is there.
/// </summary>
public sealed class UIitemController : Component, IPointerClickHandler
{
    public GameObject? itemTemplate;
    public InventorySystem_Player? player;
    public float interval = 0.4f;
    private double _lastClick = double.NegativeInfinity;
    private DDUnit? _unit;

    // kept from the start: while the object is torn down its other components may already be gone
    protected override void Awake() => _unit = GetComponent<DDUnit>();

    protected override void OnDestroy()
    {
        var unit = _unit;
        if (unit is null || !unit.WasDroppedOnVoid || unit.IsBeingDragged || itemTemplate is null) return;
        if (player is null || player.IsDestroyed || World.IsQuitting) return;
        var sprite = unit.DdUnitImage?.GetComponent<Image>();
        // behind the character, and on the ground where items lie even when it is in the air
        var at = player.Transform.Position - player.Forward * 0.7f;
        at.Y = player.itemGroundY;
        var item = EngineObject.Instantiate(itemTemplate, at, Quaternion.Identity);
        item.Name = "Item";
        if (item.Transform.ChildCount > 0) item.Transform.GetChild(0).GameObject.Name = unit.tag;
        if (item.GetComponent<SpriteRenderer>() is { } r && sprite is not null)
        {
            r.Sprite = sprite.Sprite;
            r.Color = sprite.Color;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        double now = World.Clock.UnscaledTime;
        bool doubleClick = now - _lastClick <= interval;
        _lastClick = doubleClick ? double.NegativeInfinity : now;
        if (doubleClick) MoveToSlot();
    }

    /// <summary>Puts the unit into the slot whose name is its tag: into it when empty, else in place of the unit there.</summary>
    public void MoveToSlot()
    {
        var unit = GetComponent<DDUnit>();
        if (unit is null || player is null) return;
        foreach (var slot in player.inventorySpots)
        {
            if (slot.GameObject.Name != unit.tag || unit.Transform.Parent == slot.Transform) continue;
            DDUnit? there = null;
            for (int i = 0; i < slot.Transform.ChildCount && there is null; i++) there = slot.Transform.GetChild(i).GetComponent<DDUnit>();
            if (there is null)
            {
                unit.Transform.SetParent(slot.Transform, true);
                unit.Transform.SetAsLastSibling();
            }
            else
            {
                unit.StartParent = unit.Transform.Parent;
                unit.StartIndexInParent = unit.Transform.GetSiblingIndex();
                unit.StartUnitPosition = unit.Transform.Position;
                slot.SwitchUnitsPosition(unit, there);
            }
            unit.SettleAfterDrop();
            return;
        }
    }
}
