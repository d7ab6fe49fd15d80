using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// A kanban board's first list: at start a new card waits first in <see cref="firstCardPanel"/>; adding a
/// card moves that card to the front of this list and puts a fresh one in its place.
/// </summary>
public sealed class Kanban : Component
{
    public GameObject? cardTemplate;
    public Transform? firstCardPanel;
    private int _made;

    protected override void Start() => NewCard();

    public void AddCard()
    {
        if (firstCardPanel is null) return;
        DDUnit? first = null;
        for (int i = 0; i < firstCardPanel.ChildCount && first is null; i++) first = firstCardPanel.GetChild(i).GetComponent<DDUnit>();
        if (first is not null)
        {
            first.Transform.SetParent(Transform, true);
            first.Transform.SetAsFirstSibling();
            first.SettleAfterDrop();
            if (first.GetComponentInChildren<InputField>() is { } field)
            {
                if (field.Text.Trim().Length == 0) field.Text = "새 할 일 " + _made;
                field.ReadOnly = true;
                field.Interactable = false;
                if (field.GetComponent<Graphic>() is { } g) g.RaycastTarget = false;
            }
            first.canDrag = first.canSelect = true;
        }
        NewCard();
    }

    private void NewCard()
    {
        if (cardTemplate is null || firstCardPanel is null) return;
        var card = EngineObject.Instantiate(cardTemplate, firstCardPanel);
        card.Name = "Card " + ++_made;
        card.Transform.SetAsFirstSibling();
        // the waiting card is typed into, not dragged, until it is added
        if (card.GetComponent<DDUnit>() is { } unit) unit.canDrag = unit.canSelect = false;
    }
}
