/*
 * Builds the whole solitaire table in code and returns its controller. Build makes the canvas and
 * the controller first, then the card template, the piles and the overlay's buttons and message,
 * and hands each to the controller through its fields. Pile and CardTemplate give piles and cards
 * the same pairing of a vessel, which decides what may be dropped, with a ManageCardDrops, which
 * reports the drop to the controller. No card is dealt here: the controller's Start copies the
 * template 52 times and connects the buttons, so its fields must be filled before Start runs.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// Builds the solitaire scene: the stock and the waste top left, four foundations top right, seven columns
/// below, the easy and hard buttons to start, and the reset button. Positions are canvas units from the
/// centre at the reference size 1920 x 1080.
/// </summary>
public static class SolitaireScene
{
    /// <summary>
    /// Piles and cards share this size, so a card covers its pile exactly. With the steps below it
    /// leaves gaps of 170 - 120 = 50 between columns and 400 - 180 - 168 = 52 between the two rows.
    /// </summary>
    public static readonly Vector2 CardSize = new(120, 168);
    public const float ColumnStep = 170, TopRowY = 400, ColumnsY = 180;

    /// <summary>
    /// Centred on column 3: i = 0 gives -510, 3 gives 0 and 6 gives 510.
    /// </summary>
    public static float ColumnX(int i) => -510 + ColumnStep * i;

    public static SolitaireController Build(World world)
    {
        SampleUi.Camera();
        var dd = SampleUi.KitCanvas("Images/Cards/table", null, out var content);
        var overlay = SampleUi.Overlay(dd);

        var controller = new GameObject("SolitaireController").AddComponent<SolitaireController>();
        // Must come before the first Pile call, which copies this canvas into the pile's
        // ManageCardDrops; with null there, OnDrop returns without doing anything.
        controller.ddCanvas = dd;
        controller.card = CardTemplate(dd);


        controller.cardDeckVessel = Pile(content, "CardDeck", ColumnX(0), TopRowY, "Images/Cards/pile_stock", controller, false, layout: false);
        controller.unfoldedDeckHidden = Pile(content, "UnfoldedDeckHidden", ColumnX(1), TopRowY, null, controller, false, layout: false);
        var waste = Pile(content, "UnfoldedDeck", ColumnX(1), TopRowY, "Images/Cards/pile_empty", controller, false, layout: false);
        var fan = waste.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The negative spacing overlaps the waste's cards: -120 + 36 = -84, so each card starts 36
        // to the right of the one before it.
        fan.Spacing = -CardSize.X + 36;
        fan.ChildAlignment = TextAnchor.MiddleLeft;
        fan.ChildControlWidth = fan.ChildControlHeight = false;
        fan.ChildForceExpandWidth = fan.ChildForceExpandHeight = false;
        controller.unfoldedDeck = waste;

        for (int s = 0; s < 4; s++)
        {
            // Foundations stand above the last four columns, at x = 0, 170, 340 and 510.
            var pile = Pile(content, "Suit " + s, ColumnX(3 + s), TopRowY, "Images/Cards/pile_suit", controller, true, layout: true);
            // Any ace may open any foundation. The ace then carries the rule on: CardDropped gives
            // it the tag of its suit's two, and so on up to the king.
            pile.dropInEnabledTags = ["spades-1", "hearts-1", "diamonds-1", "clubs-1"];
            controller.suits.Add(pile);
        }
        // The order of the list matters: StartGame deals i + 1 cards to column i, 28 in all, which
        // leaves 24 in the stock.
        for (int c = 0; c < 7; c++)
            controller.tableDecks.Add(Pile(content, "Column " + c, ColumnX(c), ColumnsY, "Images/Cards/pile_empty", controller, false, layout: true));

        // the stock itself is the unfold button: a clear button over it
        var unfold = SampleUi.Button(overlay, "ButtonUnfold", "", new Vector2(ColumnX(0), TopRowY), CardSize, () => { });
        unfold.GetComponent<Image>()!.Color = SampleUi.Clear;
        controller.buttonUnfold = unfold;
        // The button's own action is empty because the controller adds the real one in Start: one
        // card per turn here, three for the hard button, as the labels say.
        controller.buttonEasy = SampleUi.Button(overlay, "ButtonEasy", "쉬움 (한 장씩)", new Vector2(-220, -60), new Vector2(380, 110), () => { });
        controller.buttonHard = SampleUi.Button(overlay, "ButtonHard", "어려움 (세 장씩)", new Vector2(220, -60), new Vector2(380, 110), () => { },
            "01. Gui/Buttons/Button_Wide_Orange");
        controller.buttonReset = SampleUi.Button(overlay, "ButtonReset", "다시 하기", new Vector2(820, 470), new Vector2(220, 80), () => { },
            "01. Gui/Buttons/Button_Wide_Blue");
        SampleUi.Text(overlay, "Title", "카드 놀이", new Vector2(-820, 470), new Vector2(260, 70), 40, Color.White);

        var won = SampleUi.Rect(overlay, "WonMessage", new Vector2(0, -40), new Vector2(760, 220));
        SampleUi.Picture(won.GameObject, "01. Gui/Panels/Panel").Type = ImageType.Sliced;
        SampleUi.Text(won.Transform, "Text", "축하해요! 카드를 모두 모았어요!", Vector2.Zero, new Vector2(700, 180), 44);
        controller.wonMessage = won.GameObject;
        SwitchScene.Add();
        return controller;
    }

    private static DDVessel Pile(Transform parent, string name, float x, float y, string? sprite, SolitaireController controller, bool isSuit, bool layout)
    {
        var rt = SampleUi.Rect(parent, name, new Vector2(x, y), CardSize);
        var img = SampleUi.Picture(rt.GameObject, sprite, sprite is null ? SampleUi.Clear : null);
        img.RaycastTarget = true;
        var vessel = rt.GameObject.AddComponent<DDVessel>();
        vessel.dropInTagsRule = DropInTagsRuleItems.dropInOnlyEnabledTags;
        // In columns and foundations each card becomes a child of the card below it, so the pile
        // itself holds only the first. Stock and waste hold their cards side by side as direct
        // children.
        vessel.maxNumberOfUnits = layout ? 1 : 0;
        if (layout)
        {
            var v = rt.GameObject.AddComponent<VerticalLayoutGroup>();
            v.ChildAlignment = TextAnchor.UpperCenter;
            v.ChildControlWidth = v.ChildControlHeight = false;
            v.ChildForceExpandWidth = v.ChildForceExpandHeight = false;
        }
        var drops = rt.GameObject.AddComponent<ManageCardDrops>();
        drops.DDvessel = vessel;
        drops.DDcanvas = controller.ddCanvas;
        drops.solitaireController = controller;
        // CardDropped copies this flag onto each card it accepts, so a drop on a card in a
        // foundation follows the foundation's rules too.
        drops.isSuit = isSuit;
        return vessel;
    }

    /// <summary>A card: a clear rectangle that is unit, vessel (one card on it) and layout, with its picture as a child.</summary>
    private static GameObject CardTemplate(DDCanvas dd)
    {
        var rt = SampleUi.Rect(null, "card", Vector2.Zero, CardSize);
        SampleUi.Picture(rt.GameObject, null, SampleUi.Clear);
        var unit = rt.GameObject.AddComponent<DDUnit>();
        unit.ddCanvas = dd;
        unit.dropOnVoid = DropOnVoidItems.backToLastPosition;
        unit.dragAnchor = DragAnchorItems.clickPosition;
        var vessel = rt.GameObject.AddComponent<DDVessel>();
        vessel.ddCanvas = dd;
        vessel.maxNumberOfUnits = 1;
        var layout = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        // A card lying on this one starts 40 below its top edge, leaving a strip visible.
        // SetLayout changes this to 0 on a foundation and back again in a column.
        layout.Padding = new RectOffset(0, 0, SolitaireController.ColumnPadding, 0);
        layout.Spacing = SolitaireController.ColumnSpacing;
        // Left unconnected here; CreateCards fills its controller, canvas and vessel on each copy
        // and relies on it being present.
        rt.GameObject.AddComponent<ManageCardDrops>();

        var image = GameObject.CreateDetached("image");
        image.Transform.SetParent(rt.Transform, false);
        var irt = RectTransform.Of(image);
        irt.SizeDelta = CardSize;
        // The picture ignores the pointer, so clicks and drops reach the card's clear rectangle,
        // where the unit and its handlers are.
        SampleUi.Picture(image, null, raycast: false);
        var face = image.AddComponent<DDUnitImage>();
        face.translationFunction = TranslationFunctionItems.lerp;
        face.translationSpeed = 18;
        face.rotationFunction = RotationFunctionItems.lerp;
        face.rotationSpeed = 12;
        face.onDragAnimation = OnDragAnimationItems.rotateToPointer;
        face.rotateToPointerMaxAngle = 25;
        image.AddComponent<CardFace>();
        var outline = image.AddComponent<Outline>();
        outline.EffectColor = new Color(1f, 0.85f, 0.2f, 1f);
        outline.EffectDistance = new Vector2(5, -5);
        // RunOutline turns this off while other cards lie on the selected one and its own frame
        // takes over. Colour and distance match that frame, set in the controller's Start.
        outline.Enabled = false;
        return rt.GameObject;
    }
}
