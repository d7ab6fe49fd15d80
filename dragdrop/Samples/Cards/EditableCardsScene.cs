/*
 * Sets up a board on which a single DDVessel holds the cards and each drop on another card is a
 * swap. Build makes the canvas and its ghost, then the board with grid and vessel, then calls Card
 * for each title and note, and Card calls Field for the two texts. The behaviour lives elsewhere:
 * DDVessel.OnDrop moves the cards and CardManager runs the editing.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>Builds the editable cards sample: a board of cards with a title and a note each; a double click edits one.</summary>
public static class EditableCardsScene
{
    public const string SceneName = "EditableCards";
    public static readonly Vector2 CardSize = new(300, 220);
    public static readonly (string Title, string Note)[] Cards = [("과학", "달걀은 왜 굴러갈까?"), ("수학", "별 세 개 모으기"), ("미술", "둥지 그리기"), ("음악", "새 노래 듣기"), ("체육", "줄넘기 열 번"), ("국어", "일기 쓰기")];

    public static DDVessel Build(World world)
    {
        SampleUi.Camera();
        var dd = SampleUi.KitCanvas("01. Gui/Backgrounds/Lobby_Background", null, out var content);
        dd.enableMultipleSelection = true;
        dd.multipleDragGrouping = MultipleDragGroupingItems.stair;
        dd.groupingOffset = new Vector2(-24, -24);
        // a lifted card's place stays open, so the card the pupil drops it on is still where it was seen
        var ghost = SampleUi.Rect(null, "Ghost", Vector2.Zero, CardSize);
        SampleUi.Picture(ghost.GameObject, "Images/Kanban/Note", new Color(1, 1, 1, 0.3f), raycast: false).Type = ImageType.Sliced;
        // While the ghost stands in the board, DDVessel.DropIn gives a card released over no other
        // card the ghost's index; otherwise the card would go to the last place.
        dd.ghostUnit = ghost.GameObject;
        var board = SampleUi.Rect(content, "Board", new Vector2(0, -40), new Vector2(1100, 560));
        SampleUi.Picture(board.GameObject, "Images/Kanban/Panel").Type = ImageType.Sliced;
        // Three cards and two gaps need 3 × 300 + 2 × 40 = 980 of the 1000 between the side
        // paddings; two rows need 2 × 220 + 40 = 480, all the height there is.
        var grid = board.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = CardSize;
        grid.Spacing = new Vector2(40, 40);
        grid.Padding = new RectOffset(50, 50, 40, 40);
        var vessel = board.GameObject.AddComponent<DDVessel>();
        // With the disabled list empty, this rule accepts any tag; the enum's zero value with an
        // empty enabled list would refuse each card.
        vessel.dropInTagsRule = DropInTagsRuleItems.doNotDropInDisabledTags;
        vessel.dropOverUnit = DropOverUnitItems.switchUnitsPositions;
        foreach (var (title, note) in Cards) Card(board.Transform, title, note);

        var overlay = SampleUi.Overlay(dd);
        SampleUi.Text(overlay, "Help", "카드를 끌어 자리를 바꿔요 · Ctrl로 여러 장 고르기 · 두 번 누르면 고쳐 써요 (Esc로 끝)",
            new Vector2(0, 420), new Vector2(1800, 60), 32);
        SwitchScene.Add();
        return vessel;
    }

    private static void Card(Transform parent, string title, string note)
    {
        var rt = SampleUi.Rect(parent, "Card " + title, Vector2.Zero, CardSize);
        SampleUi.Picture(rt.GameObject, "Images/Kanban/Note").Type = ImageType.Sliced;
        var unit = rt.GameObject.AddComponent<DDUnit>();
        unit.tag = "card";
        unit.dropOnVoid = DropOnVoidItems.backToLastPosition;
        var outline = unit.Outline;
        outline.EffectColor = CardManager.Selected;
        outline.EffectDistance = new Vector2(6, -6);
        var manager = rt.GameObject.AddComponent<CardManager>();
        Field(rt.Transform, "Title", title, new Vector2(0, 60), 40);
        Field(rt.Transform, "Note", note, new Vector2(0, -10), 30);
        // The click actions are empty because CardManager.Start adds EndEditing and Remove as
        // listeners.
        manager.buttonConfirm = SampleUi.Button(rt.Transform, "Confirm", "확인", new Vector2(-70, -75), new Vector2(120, 54), () => { });
        manager.buttonRemove = SampleUi.Button(rt.Transform, "Remove", "지우기", new Vector2(70, -75), new Vector2(120, 54), () => { }, "01. Gui/Buttons/Button_Wide_Red");
    }

    private static void Field(Transform parent, string name, string text, Vector2 position, float size)
    {
        var rt = SampleUi.Rect(parent, name, position, new Vector2(260, size + 16));
        // This graphic belongs on the InputField's own object: CardManager.SetFields looks for it
        // there to switch its raycast target.
        SampleUi.Picture(rt.GameObject, "01. Gui/Common/White", new Color(1, 1, 1, 0.35f));
        var field = rt.GameObject.AddComponent<InputField>();
        var label = SampleUi.Text(rt.Transform, "Text", "", Vector2.Zero, new Vector2(250, size + 10), size);
        field.TextComponent = label;
        field.Text = text;
    }
}
