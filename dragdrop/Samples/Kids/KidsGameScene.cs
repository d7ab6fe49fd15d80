/*
 * Assembles the matching game from code: camera, kit canvas, three spots, a tray of animal
 * pictures and a layer of texts and buttons. Build hands the spots, sprites and overlay objects to
 * a KidsGame_Controller, which shuffles the sprites in its Start, gives one to each spot and then
 * checks the spots every frame. The link between a picture and a spot is one string from Animals,
 * which must stay equal in the sprite's name and the unit's tag. Its spots and sprites lists have
 * to be filled before that Start, which reads them once.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>Builds the matching game: three spots above, six animal pictures in a tray below.</summary>
public static class KidsGameScene
{
    public const string SceneName = "KidsGame";
    /// <summary>
    /// Each entry doubles as the file name under Images/Kids, the sprite's name and the unit's tag,
    /// so renaming one means renaming its picture too.
    /// </summary>
    public static readonly string[] Animals = ["Cat", "Dog", "Rabbit", "Bear", "Frog", "Pig"];
    public static readonly Vector2 PictureSize = new(180, 180);

    public static KidsGame_Controller Build(World world)
    {
        SampleUi.Camera();
        var dd = SampleUi.KitCanvas("01. Gui/Backgrounds/Background_03", null, out var content);
        var controller = new GameObject("KidsGame").AddComponent<KidsGame_Controller>();
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at x = -400, 0 and 400; at 240 wide, neighbours are 160 apart.
            var spot = SampleUi.Rect(content, "Spot " + i, new Vector2(-400 + 400 * i, 180), new Vector2(240, 240));
            SampleUi.Picture(spot.GameObject, "Images/Kids/Spot", SpotManager.Empty);
            // The controller looks this child up by the name "Hint" to show the wanted picture. It
            // carries no DDUnit, so SpotManager.Held passes over it.
            var hint = SampleUi.Rect(spot.Transform, "Hint", Vector2.Zero, PictureSize);
            SampleUi.Picture(hint.GameObject, null, new Color(1, 1, 1, 0.3f), raycast: false);
            // a picture put on the spot sits in its middle, over the faint hint
            hint.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
            var middle = spot.GameObject.AddComponent<HorizontalLayoutGroup>();
            middle.ChildAlignment = TextAnchor.MiddleCenter;
            middle.ChildControlWidth = middle.ChildControlHeight = false;
            middle.ChildForceExpandWidth = middle.ChildForceExpandHeight = false;
            var v = spot.GameObject.AddComponent<DDVessel>();
            v.dropInTagsRule = DropInTagsRuleItems.doNotDropInDisabledTags;
            // One picture per spot, and a drop over the picture already there is set to switch the
            // two.
            v.maxNumberOfUnits = 1;
            v.dropOverUnit = DropOverUnitItems.switchUnitsPositions;
            controller.spots.Add(spot.GameObject.AddComponent<SpotManager>());
        }
        var tray = SampleUi.Rect(content, "Tray", new Vector2(0, -280), new Vector2(1400, 260));
        SampleUi.Picture(tray.GameObject, "Images/Kanban/Panel").Type = ImageType.Sliced;
        var row = tray.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Six pictures of 180 with five gaps of 40 take 1280 of the tray's 1400.
        row.Spacing = 40;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        var trayVessel = tray.GameObject.AddComponent<DDVessel>();
        trayVessel.dropInTagsRule = DropInTagsRuleItems.doNotDropInDisabledTags;
        foreach (var name in Animals)
        {
            var sprite = Resources.Load<Sprite>("Images/Kids/" + name);
            // A picture that fails to load is left out of both the controller's list and the tray,
            // so no spot can ask for an animal the player doesn't have.
            if (sprite is null) continue;
            // The controller copies this name to the spot, and SpotManager.IsRight compares it
            // with the unit's tag.
            sprite.Name = name;
            controller.sprites.Add(sprite);
            Picture(tray.Transform, dd, name, sprite);
        }
        // Added to the canvas after the content and drag layers, so it draws over them.
        var overlay = SampleUi.Overlay(dd);
        // above the chalkboard's frame (its top edge is at about 428)
        var help = SampleUi.Text(overlay, "Help", "같은 동물을 빈 자리에 놓아 보세요!", new Vector2(0, 485), new Vector2(1500, 70), 44);
        // Shares the help text's place, as the controller shows only one of them at a time; its
        // lower edge is 482 - 46 = 436, clear of the frame.
        var cheer = SampleUi.Rect(overlay, "Cheer", new Vector2(0, 482), new Vector2(760, 92));
        SampleUi.Picture(cheer.GameObject, "01. Gui/Panels/Panel").Type = ImageType.Sliced;
        SampleUi.Text(cheer.Transform, "Text", "참 잘했어요!", Vector2.Zero, new Vector2(720, 80), 50);
        controller.cheer = cheer.GameObject;
        controller.help = help.GameObject;
        // Loading the scene again brings a new controller, whose Start deals a new shuffle.
        controller.buttonReplay = SampleUi.Button(overlay, "ButtonReplay", "한 번 더", new Vector2(0, -475), new Vector2(300, 90),
            () => SceneManager.LoadScene(SceneName), "01. Gui/Buttons/Button_Wide_Blue").GameObject;
        SwitchScene.Add();
        return controller;
    }

    private static void Picture(Transform parent, DDCanvas dd, string name, Sprite sprite)
    {
        var rt = SampleUi.Rect(parent, name, Vector2.Zero, PictureSize);
        // The unit itself is invisible but takes the pointer; the child below is what the player
        // sees and lets the pointer through.
        SampleUi.Picture(rt.GameObject, null, SampleUi.Clear);
        var unit = rt.GameObject.AddComponent<DDUnit>();
        unit.ddCanvas = dd;
        unit.tag = name;
        unit.dropOnVoid = DropOnVoidItems.backToLastPosition;
        // Grows from 180 to 200 under the pointer, still inside a spot's 240.
        unit.onPointerOverSize = new Vector2(200, 200);
        var image = SampleUi.Rect(rt.Transform, "image", Vector2.Zero, PictureSize);
        SampleUi.Picture(image.GameObject, null, raycast: false).Sprite = sprite;
        var img = image.GameObject.AddComponent<DDUnitImage>();
        img.translationFunction = TranslationFunctionItems.lerp;
        img.translationSpeed = 14;
        img.rotationFunction = RotationFunctionItems.lerp;
        img.onDragAnimation = OnDragAnimationItems.rotateToPointer;
        img.resizeFunction = ResizeFunctionItems.lerp;
        // The outline sits on the visible child, as the unit's own image is clear, and starts
        // switched off.
        var outline = image.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(1f, 0.85f, 0.2f, 1f);
        outline.EffectDistance = new Vector2(5, -5);
        outline.Enabled = false;
    }
}
