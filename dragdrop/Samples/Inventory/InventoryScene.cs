/*
 * Lays out the world first (sky, ground, items, player, shadow), then the canvas with bag and
 * slots, and joins the two through the fields of InventorySystem_Player. An item's kind is the
 * thread between them: it names the item's first child and picks its picture,
 * InventorySystem_Player.PickUp turns it into the unit's tag, and a slot accepts only the tag
 * equal to its own name. ItemTemplate and UnitTemplate make detached objects to be copied, the
 * first for items in the world, the second for units in the bag. The player's Start reads the
 * slots later, so they must be complete when Build returns.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// Builds the inventory sample: a chick on a strip of grass with five items lying about, and below it the
/// bag (six places) and four slots named after the items they take ("Helmet", "Sword", "Shield", "Boots").
/// </summary>
public static class InventoryScene
{
    public const string SceneName = "InventorySystem";
    public const float GroundTop = -1.5f;
    /// <summary>
    /// A kind must match a slot's name letter for letter to fit it, and must also end the name of
    /// an "Item_" picture. Potion matches no slot, so only the bag takes it.
    /// </summary>
    public static readonly (string Kind, float X)[] Items = [("Helmet", -6.5f), ("Sword", -3.5f), ("Potion", 2.5f), ("Shield", 5f), ("Boots", 7.5f)];
    public static readonly (string Slot, string Label)[] Slots = [("Helmet", "모자"), ("Sword", "칼"), ("Shield", "방패"), ("Boots", "신발")];

    public static InventorySystem_Player Build(World world)
    {
        SampleUi.Camera();
        var sky = new GameObject("Sky").AddComponent<SpriteRenderer>();
        sky.Sprite = Resources.Load<Sprite>("01. Gui/Backgrounds/Background_01");
        sky.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        sky.SortingOrder = -10;
        for (int i = -5; i <= 5; i++)
        {
            var g = new GameObject("Ground").AddComponent<SpriteRenderer>();
            g.Sprite = Resources.Load<Sprite>("Images/Inventory/Ground");
            g.Transform.Position = new Vector3(i * 2.56f, GroundTop - 0.2f, 0);
            g.SortingOrder = -5;
        }

        var itemTemplate = ItemTemplate();
        foreach (var (kind, x) in Items)
        {
            var item = EngineObject.Instantiate(itemTemplate, new Vector3(x, GroundTop + 0.5f, 0), Quaternion.Identity);
            // The player skips an object whose name is not exactly "Item", so each copy must carry
            // that name to be picked up.
            item.Name = "Item";
            item.Transform.GetChild(0).GameObject.Name = kind;
            item.GetComponent<SpriteRenderer>()!.Sprite = Resources.Load<Sprite>("Images/Inventory/Item_" + kind);
        }

        var playerObject = new GameObject("Player");
        var sprite = playerObject.AddComponent<SpriteRenderer>();
        sprite.Sprite = Resources.Load<Sprite>("Images/Inventory/Character");
        sprite.SortingOrder = 5;
        var player = playerObject.AddComponent<InventorySystem_Player>();
        // The start height must equal groundY: the player begins grounded and gravity acts only
        // off the ground, so a higher start would leave it hanging until the first jump.
        player.groundY = GroundTop + 1f;
        // Same height as the items above, -1.0. The standing player's centre is 0.5 higher, within
        // its reach of 1.0; a jump rises about 8² / (2 × 20) = 1.6, to 2.1 above the items, so it
        // can clear them.
        player.itemGroundY = GroundTop + 0.5f;
        playerObject.Transform.Position = new Vector3(0, player.groundY, 0);
        var shadow = new GameObject("Shadow").AddComponent<SpriteRenderer>();
        shadow.Sprite = Resources.Load<Sprite>("Images/Inventory/Shadow");
        shadow.SortingOrder = 1;
        shadow.Transform.Position = new Vector3(0, player.groundY - player.shadowDrop, 0);
        player.shadow = shadow.Transform;

        var dd = SampleUi.KitCanvas("01. Gui/Common/White", SampleUi.Clear, out var content);
        var bar = SampleUi.Rect(content, "Bar", new Vector2(0, -400), new Vector2(1800, 250));
        SampleUi.Picture(bar.GameObject, "01. Gui/Panels/Panel").Type = ImageType.Sliced;

        var bag = SampleUi.Rect(content, "Bag", new Vector2(-420, -400), new Vector2(780, 150));
        SampleUi.Picture(bag.GameObject, "01. Gui/Panels/Panel_Inset").Type = ImageType.Sliced;
        var grid = bag.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(110, 110);
        // Six cells fit one row: 6 × 110 + 5 × 14 + 2 × 20 = 770 of 780, matching the limit of six
        // units below.
        grid.Spacing = new Vector2(14, 14);
        grid.Padding = new RectOffset(20, 20, 20, 20);
        var bagVessel = bag.GameObject.AddComponent<DDVessel>();
        // An empty disabled list lets in any tag. This matters for units dragged into the bag;
        // PickUp puts new ones in directly and checks only for room.
        bagVessel.dropInTagsRule = DropInTagsRuleItems.doNotDropInDisabledTags;
        bagVessel.maxNumberOfUnits = 6;
        SampleUi.Text(content, "BagLabel", "가방", new Vector2(-420, -300), new Vector2(300, 50), 34);

        var slots = SampleUi.Rect(content, "Slots", new Vector2(500, -400), new Vector2(620, 150)).Transform;
        for (int i = 0; i < Slots.Length; i++)
        {
            var (name, label) = Slots[i];
            var slot = SampleUi.Rect(slots, name, new Vector2(-225 + 150 * i, 10), new Vector2(120, 120));
            SampleUi.Picture(slot.GameObject, "01. Gui/Panels/Slot").Type = ImageType.Sliced;
            // a slot holds its one item in its middle, however the item got there
            var centre = slot.GameObject.AddComponent<GridLayoutGroup>();
            centre.CellSize = new Vector2(110, 110);
            centre.ChildAlignment = TextAnchor.MiddleCenter;
            var v = slot.GameObject.AddComponent<DDVessel>();
            // The tag rule stays at its zero value, dropInOnlyEnabledTags, so this list alone
            // decides what the slot takes.
            v.dropInEnabledTags = [name];
            v.maxNumberOfUnits = 1;
            // A swap is decided before room is checked, so a full slot can still exchange its unit
            // for another of the same tag, provided the vessel it came from accepts the one going
            // out. Dropped beside the held unit, the newcomer finds no room and goes back.
            v.dropOverUnit = DropOverUnitItems.switchUnitsPositions;
            SampleUi.Text(slots, name + " label", label, new Vector2(-225 + 150 * i, -78), new Vector2(140, 40), 28);
        }

        var overlay = SampleUi.Overlay(dd);
        SampleUi.Text(overlay, "Help", "← → 걷기 · 스페이스 뛰기 · 아이템에 닿으면 가방으로 · 가방 밖에 놓으면 땅으로 · 두 번 누르면 제자리로",
            new Vector2(0, 490), new Vector2(1800, 60), 30);

        player.ddUnitTemplate = UnitTemplate(dd, itemTemplate);
        // The player's Start collects each direct child here that has a DDVessel; the labels have
        // none and are passed over.
        player.inventoryT = slots;
        player.bagVessel = bagVessel;
        SwitchScene.Add();
        return player;
    }

    private static GameObject ItemTemplate()
    {
        var item = GameObject.CreateDetached("Item");
        item.AddComponent<SpriteRenderer>().SortingOrder = 2;
        item.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        var b = item.AddComponent<InventorySystem_Item>();
        // Local to an item scaled by 0.6, so the light bobs around 1.4 × 0.6 = 0.84 above the
        // item's centre, by 0.3 × 0.6 = 0.18 either way.
        b.offsetY = 1.4f;
        var kind = GameObject.CreateDetached("kind");
        // The order of the children counts: PickUp reads the kind from child 0 and
        // InventorySystem_Item moves child 1, so this one must be attached before the light.
        kind.Transform.SetParent(item.Transform, false);
        var light = GameObject.CreateDetached("Light");
        light.Transform.SetParent(item.Transform, false);
        var glow = light.AddComponent<SpriteRenderer>();
        glow.Sprite = Resources.Load<Sprite>("Images/Inventory/Light");
        glow.SortingOrder = 3;
        return item;
    }

    private static GameObject UnitTemplate(DDCanvas dd, GameObject itemTemplate)
    {
        var rt = SampleUi.Rect(null, "InventoryUnit", Vector2.Zero, new Vector2(110, 110));
        SampleUi.Picture(rt.GameObject, null, SampleUi.Clear);
        var unit = rt.GameObject.AddComponent<DDUnit>();
        unit.ddCanvas = dd;
        unit.dropOnVoid = DropOnVoidItems.kill;
        unit.dragAnchor = DragAnchorItems.pivotPosition;
        unit.onDragSize = new Vector2(130, 130);
        var c = rt.GameObject.AddComponent<UIitemController>();
        // The player is not set here, since the template is shared; PickUp sets it on each copy.
        c.itemTemplate = itemTemplate;
        var image = GameObject.CreateDetached("image");
        image.Transform.SetParent(rt.Transform, false);
        RectTransform.Of(image).SizeDelta = new Vector2(110, 110);
        SampleUi.Picture(image, null, raycast: false).PreserveAspect = true;
        // PickUp finds the picture by looking for DDUnitImage and then for an Image on the same
        // object, so the two must stay together; it fills in the sprite left empty here.
        var img = image.AddComponent<DDUnitImage>();
        img.translationFunction = TranslationFunctionItems.lerp;
        img.translationSpeed = 16;
        img.rotationFunction = RotationFunctionItems.lerp;
        img.onDragAnimation = OnDragAnimationItems.rotateToPointer;
        img.resizeFunction = ResizeFunctionItems.lerp;
        var outline = image.AddComponent<Outline>();
        outline.EffectColor = new Color(1f, 0.85f, 0.2f, 1f);
        outline.EffectDistance = new Vector2(4, -4);
        outline.Enabled = false;
        return rt.GameObject;
    }
}
