using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// Builds the kanban sample: a new-card panel with an add button, and three lists ("할 일", "하는 중",
/// "다 했어요") whose cards make room for a dragged card where it would land (a ghost).
/// </summary>
public static class KanbanScene
{
    public const string SceneName = "Kanban";
    public static readonly Vector2 CardSize = new(360, 90);
    public static readonly string[] Lists = ["할 일", "하는 중", "다 했어요"];

    public static Kanban Build(World world)
    {
        SampleUi.Camera();
        var dd = SampleUi.KitCanvas("01. Gui/Backgrounds/Background_02", null, out var content);
        var ghost = SampleUi.Rect(null, "Ghost", Vector2.Zero, CardSize);
        SampleUi.Picture(ghost.GameObject, "Images/Kanban/Note", new Color(1, 1, 1, 0.35f), raycast: false).Type = ImageType.Sliced;
        dd.ghostUnit = ghost.GameObject;

        var newPanel = SampleUi.Rect(content, "NewCardPanel", new Vector2(-700, 250), new Vector2(420, 130));
        SampleUi.Picture(newPanel.GameObject, "Images/Kanban/Panel").Type = ImageType.Sliced;
        var np = newPanel.GameObject.AddComponent<VerticalLayoutGroup>();
        np.Padding = new RectOffset(30, 30, 20, 20);
        np.ChildControlWidth = np.ChildControlHeight = false;
        np.ChildForceExpandWidth = np.ChildForceExpandHeight = false;
        np.ChildAlignment = TextAnchor.MiddleCenter;
        SampleUi.Text(content, "NewCardLabel", "새 카드 (눌러서 쓰기)", new Vector2(-700, 350), new Vector2(420, 50), 32);

        Kanban? kanban = null;
        for (int i = 0; i < Lists.Length; i++)
        {
            float x = -180 + i * 460;
            SampleUi.Text(content, "Title " + i, Lists[i], new Vector2(x, 430), new Vector2(420, 60), 40);
            var panel = SampleUi.Rect(content, "List " + i, new Vector2(x, 0), new Vector2(420, 780));
            SampleUi.Picture(panel.GameObject, "Images/Kanban/Panel").Type = ImageType.Sliced;
            var vessel = ScrollingList(panel, "Cards " + i);
            var list = vessel.RectTransform;
            if (i == 0)
            {
                kanban = list.GameObject.AddComponent<Kanban>();
                kanban.firstCardPanel = newPanel.Transform;
                kanban.cardTemplate = CardTemplate(dd);
            }
        }
        var add = SampleUi.Button(content, "ButtonAdd", "추가", new Vector2(-700, 120), new Vector2(220, 80), () => kanban!.AddCard());
        SwitchScene.Add();
        return kanban!;
    }

    /// <summary>
    /// A list that holds any number of cards: the cards stack from the top of a clipped view inside the panel
    /// and scroll with the wheel or by dragging the list's empty part; the stack is never shorter than the
    /// view, so a drop anywhere in the panel lands in the list.
    /// </summary>
    private static DDVessel ScrollingList(RectTransform panel, string name)
    {
        var viewport = SampleUi.Stretch(panel.Transform, "Viewport");
        viewport.OffsetMin = new Vector2(12, 12);
        viewport.OffsetMax = new Vector2(-12, -12);
        viewport.GameObject.AddComponent<RectMask2D>();
        var cards = SampleUi.Rect(viewport.Transform, name, Vector2.Zero, new Vector2(0, ListViewHeight), new Vector2(0.5f, 1));
        cards.AnchorMin = new Vector2(0, 1);
        cards.AnchorMax = new Vector2(1, 1);
        cards.Pivot = new Vector2(0.5f, 1);
        cards.SizeDelta = new Vector2(0, ListViewHeight);
        cards.AnchoredPosition = Vector2.Zero;
        // clear, but it catches the drops and drags that land between cards
        SampleUi.Picture(cards.GameObject, "01. Gui/Common/White", SampleUi.Clear);
        var layout = cards.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(18, 18, 18, 18);
        layout.Spacing = 16;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        cards.GameObject.AddComponent<LayoutElement>().MinHeight = ListViewHeight;
        cards.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = panel.GameObject.AddComponent<ScrollRect>();
        scroll.Content = cards;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.ScrollSensitivity = 40;
        var vessel = cards.GameObject.AddComponent<DDVessel>();
        vessel.dropInTagsRule = DropInTagsRuleItems.doNotDropInDisabledTags;
        vessel.dropOverUnit = DropOverUnitItems.dropInOnGhostPosition;
        return vessel;
    }

    /// <summary>Height of a list's view: the panel less its margins.</summary>
    public const float ListViewHeight = 780 - 24;

    /// <summary>
    /// The root is detached, and Rect makes children of a detached parent detached too, so the
    /// whole card stays a template that Kanban copies for each new card.
    /// </summary>
    private static GameObject CardTemplate(DDCanvas dd)
    {
        var rt = SampleUi.Rect(null, "Card", Vector2.Zero, CardSize);
        SampleUi.Picture(rt.GameObject, "Images/Kanban/Note").Type = ImageType.Sliced;
        var unit = rt.GameObject.AddComponent<DDUnit>();
        unit.ddCanvas = dd;
        unit.tag = "task";
        unit.dropOnVoid = DropOnVoidItems.backToLastPosition;
        unit.dragAnchor = DragAnchorItems.clickPosition;
        // the same selection frame as the editable cards, not the faint default
        var outline = unit.Outline;
        outline.EffectColor = CardManager.Selected;
        outline.EffectDistance = new Vector2(5, -5);
        rt.GameObject.AddComponent<SetAsLastSibling>();
        var field = SampleUi.Rect(rt.Transform, "Field", Vector2.Zero, CardSize - new Vector2(30, 24));
        // This picture takes the pointer so the waiting card can be typed into. AddCard later
        // turns its raycast off, along with the field's input.
        SampleUi.Picture(field.GameObject, "01. Gui/Common/White", new Color(1, 1, 1, 0.3f));
        var input = field.GameObject.AddComponent<InputField>();
        input.TextComponent = SampleUi.Text(field.Transform, "Text", "", Vector2.Zero, CardSize - new Vector2(40, 30), 32);
        return rt.GameObject;
    }
}
