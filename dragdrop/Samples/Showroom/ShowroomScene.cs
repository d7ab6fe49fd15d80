/*
 * Assembles the demo scene top down: Build makes the canvas first, because its content transform
 * is the parent of all rows, the star and the panel. Row and Unit are the two factories; each
 * hands back the component it made, so Build can go on to set what differs, such as a row's drop
 * rule or the second role of the box. No state is held between calls. The caller gets the
 * selection panel's component, already linked to its text, picture and canvas.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// Builds the showroom of the kit's options: a row that opens a gap where a card would land (ghost), a row
/// that swaps, a box that is itself a vessel and a unit, pictures that tilt, shrink or vanish off the
/// rows, a spinning star, and a panel describing the selection. Ctrl picks several; they follow in a fan.
/// </summary>
public static class ShowroomScene
{
    public const string SceneName = "Showroom";
    /// <summary>
    /// Shared by the ghost, each unit and its picture, and the size a resized unit returns to, so a
    /// gap held open by the ghost is as large as the card that fills it.
    /// </summary>
    public static readonly Vector2 Size = new(140, 140);

    public static SelectedComments Build(World world)
    {
        SampleUi.Camera();
        var dd = SampleUi.KitCanvas("01. Gui/Backgrounds/Background_04", null, out var content);
        dd.enableMultipleSelection = true;
        dd.multipleDragGrouping = MultipleDragGroupingItems.cardDeck;
        dd.groupingOffset = new Vector2(-40, 12);
        // The ghost has no parent of its own and is only handed to the canvas; its picture takes
        // no raycasts, so it can't come between the pointer and the row beneath.
        var ghost = SampleUi.Rect(null, "Ghost", Vector2.Zero, Size);
        SampleUi.Picture(ghost.GameObject, "01. Gui/Panels/Slot", new Color(1, 1, 1, 0.4f), raycast: false).Type = ImageType.Sliced;
        dd.ghostUnit = ghost.GameObject;

        var ghostRow = Row(content, "GhostRow", new Vector2(-300, 250), "빈자리가 열려요");
        ghostRow.dropOverUnit = DropOverUnitItems.dropInOnGhostPosition;
        var swapRow = Row(content, "SwapRow", new Vector2(-300, 20), "자리를 바꿔요 (네 개까지)");
        swapRow.dropOverUnit = DropOverUnitItems.switchUnitsPositions;
        // The row starts with three cards, so one more fits before the limit of four is reached.
        swapRow.maxNumberOfUnits = 4;
        var afterRow = Row(content, "AfterRow", new Vector2(-300, -210), "뒤에 들어가요");
        afterRow.dropOverUnit = DropOverUnitItems.dropInAfter;

        string[] animals = ["Cat", "Dog", "Rabbit", "Bear", "Frog", "Pig"];
        // Dealt out in turn by i % 3: Cat and Bear get the first entry, Dog and Frog the second,
        // Rabbit and Pig the third. With three cards to a row, both rows therefore start with one
        // of each kind. A drag size of 110 is smaller than the normal 140, and 170 is larger.
        var kinds = new (DropOnVoidItems Void, DragAnchorItems Anchor, OnDragAnimationItems Anim, Vector2 DragSize)[]
        {
            (DropOnVoidItems.backToLastPosition, DragAnchorItems.clickPosition, OnDragAnimationItems.rotateToPointer, Vector2.Zero),
            (DropOnVoidItems.stayInReleasePosition, DragAnchorItems.pivotPosition, OnDragAnimationItems.none, new Vector2(110, 110)),
            (DropOnVoidItems.kill, DragAnchorItems.clickPosition, OnDragAnimationItems.rotateToPointer, new Vector2(170, 170)),
        };
        for (int i = 0; i < animals.Length; i++)
        {
            var k = kinds[i % kinds.Length];
            // Indexes 0 to 2 go to the ghost row and 3 to 5 to the swap row; the third row starts
            // with the box alone.
            Unit(i < 3 ? ghostRow.Transform : swapRow.Transform, animals[i], k.Void, k.Anchor, k.Anim, k.DragSize);
        }
        // a box that is a unit and a vessel at once
        var box = Unit(afterRow.Transform, "Box", DropOnVoidItems.backToLastPosition, DragAnchorItems.clickPosition, OnDragAnimationItems.none, Vector2.Zero, sprite: "Images/Cards/card_back");
        // The vessel sits on the same object as the unit, so the box can be dragged and can also
        // hold one unit itself.
        var boxVessel = box.AddComponent<DDVessel>();
        boxVessel.dropInTagsRule = DropInTagsRuleItems.doNotDropInDisabledTags;
        boxVessel.maxNumberOfUnits = 1;

        var star = SampleUi.Rect(content, "Star", new Vector2(-820, 430), new Vector2(120, 120));
        SampleUi.Picture(star.GameObject, "01. Gui/Common/Star_Full", raycast: false);
        star.GameObject.AddComponent<Rotate>();

        var panel = SampleUi.Rect(content, "Panel", new Vector2(640, 0), new Vector2(560, 760));
        SampleUi.Picture(panel.GameObject, "01. Gui/Panels/Panel").Type = ImageType.Sliced;
        var picture = SampleUi.Rect(panel.Transform, "Picture", new Vector2(0, 220), new Vector2(200, 200));
        // Starts without a sprite; the component wired below holds the reference through which it
        // can be filled.
        var pictureImage = SampleUi.Picture(picture.GameObject, null, raycast: false);
        pictureImage.PreserveAspect = true;
        var text = SampleUi.Text(panel.Transform, "Comments", "", new Vector2(0, -120), new Vector2(480, 420), 28, alignment: TextAnchor.UpperLeft);
        var comments = new GameObject("SelectedComments").AddComponent<SelectedComments>();
        comments.comments = text;
        comments.image = pictureImage;
        comments.ddCanvas = dd;

        var overlay = SampleUi.Overlay(dd);
        SampleUi.Text(overlay, "Help", "눌러서 고르고, Ctrl로 여러 개 · 끌어서 옮겨요 · L: 다음 예제", new Vector2(0, 500), new Vector2(1600, 60), 32);
        SwitchScene.Add();
        return comments;
    }

    private static DDVessel Row(Transform parent, string name, Vector2 at, string title)
    {
        // Padding of 20 on each side leaves 860 x 140, just the height of a unit. Five units need
        // 5 * 140 + 4 * 20 = 780 and fit; six would need 940 and overrun the panel.
        var rt = SampleUi.Rect(parent, name, at, new Vector2(900, 180));
        SampleUi.Picture(rt.GameObject, "Images/Kanban/Panel").Type = ImageType.Sliced;
        var row = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20;
        row.Padding = new RectOffset(20, 20, 20, 20);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // The layout only places the units; with control and expansion off, their own sizes stand.
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        var v = rt.GameObject.AddComponent<DDVessel>();
        v.dropInTagsRule = DropInTagsRuleItems.doNotDropInDisabledTags;
        // The title is a sibling of the row, not a child, or the layout would line it up with the
        // cards. The offset 112 is half the row's height plus half the title's, 90 + 22.
        SampleUi.Text(parent, name + " title", title, at + new Vector2(0, 112), new Vector2(900, 44), 30, alignment: TextAnchor.MiddleLeft);
        return v;
    }

    private static DDUnit Unit(Transform parent, string name, DropOnVoidItems onVoid, DragAnchorItems anchor, OnDragAnimationItems anim, Vector2 dragSize,
        string? sprite = null)
    {
        var rt = SampleUi.Rect(parent, name, Vector2.Zero, Size);
        // The unit's own rectangle is clear but catches the pointer, while the visible picture is
        // a child that takes no raycasts. This lets the picture trail, tilt and resize apart from
        // the rectangle being dragged.
        SampleUi.Picture(rt.GameObject, null, SampleUi.Clear);
        var unit = rt.GameObject.AddComponent<DDUnit>();
        unit.tag = name;
        unit.dropOnVoid = onVoid;
        unit.dragAnchor = anchor;
        unit.onDragSize = dragSize;
        // Zero stays zero for both sizes; otherwise the unit goes back to 140 x 140 after a drop,
        // for example from 110 x 110.
        unit.onDroppedSize = dragSize == Vector2.Zero ? Vector2.Zero : Size;
        rt.GameObject.AddComponent<SetAsLastSibling>();
        var image = SampleUi.Rect(rt.Transform, "image", Vector2.Zero, Size);
        // Without a sprite the name becomes part of the path, as in "Images/Kids/Cat", so a unit
        // with no picture of that name must pass its own, as the box does.
        SampleUi.Picture(image.GameObject, sprite ?? "Images/Kids/" + name, raycast: false).PreserveAspect = true;
        var img = image.GameObject.AddComponent<DDUnitImage>();
        img.translationFunction = TranslationFunctionItems.lerp;
        img.translationSpeed = 12;
        img.rotationFunction = RotationFunctionItems.lerp;
        img.onDragAnimation = anim;
        img.resizeFunction = ResizeFunctionItems.lerp;
        var outline = image.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(1f, 0.85f, 0.2f, 1f);
        outline.EffectDistance = new Vector2(5, -5);
        outline.Enabled = false;
        return unit;
    }
}
