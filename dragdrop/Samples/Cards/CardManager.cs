using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// An editable card: a double click stops it being dragged, takes it out of the selection, lets its text
/// fields take input, shows the confirm and remove buttons and colours its outline green. Escape or confirm
/// ends the editing (outline back to yellow and hidden, selection cleared); remove ends it and destroys the card.
/// </summary>
public sealed class CardManager : Component, IPointerClickHandler
{
    public static readonly Color Editing = new(0.2f, 0.8f, 0.3f, 1);
    public static readonly Color Selected = new(1f, 0.85f, 0.2f, 1);

    public Button? buttonRemove;
    public Button? buttonConfirm;
    public float interval = 0.4f;
    private double _lastClick = double.NegativeInfinity;

    public bool IsEditing { get; private set; }

    protected override void Start()
    {
        buttonConfirm?.OnClick.AddListener(EndEditing);
        buttonRemove?.OnClick.AddListener(Remove);
        SetFields(false);
        buttonConfirm?.GameObject.SetActive(false);
        buttonRemove?.GameObject.SetActive(false);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsEditing) return;
        double now = World.Clock.UnscaledTime;
        bool doubleClick = now - _lastClick <= interval;
        _lastClick = doubleClick ? double.NegativeInfinity : now;
        if (doubleClick) StartEditing();
    }

    public void StartEditing()
    {
        var unit = GetComponent<DDUnit>();
        if (unit is null) return;
        IsEditing = true;
        unit.canDrag = false;
        unit.UnselectUnit();
        SetFields(true);
        buttonConfirm?.GameObject.SetActive(true);
        buttonRemove?.GameObject.SetActive(true);
        var outline = unit.Outline;
        outline.EffectColor = Editing;
        outline.Enabled = true;
    }

    public void EndEditing()
    {
        if (!IsEditing) return;
        IsEditing = false;
        var unit = GetComponent<DDUnit>();
        if (unit is not null)
        {
            unit.canDrag = true;
            var outline = unit.Outline;
            outline.EffectColor = Selected;
            outline.Enabled = false;
            unit.FindCanvas()?.UnselectAllUnits();
        }
        SetFields(false);
        buttonConfirm?.GameObject.SetActive(false);
        buttonRemove?.GameObject.SetActive(false);
        EventSystem.Current?.SetSelectedGameObject(null);
    }

    public void Remove()
    {
        EndEditing();
        EngineObject.Destroy(GameObject);
    }

    protected override void Update()
    {
        if (IsEditing && World.Input.GetKeyDown(Key.Escape)) EndEditing();
    }

    /// <summary>The card's text fields take presses and typing only while it is edited; otherwise a press on them grabs the card.</summary>
    private void SetFields(bool on)
    {
        foreach (var field in GetComponentsInChildren<InputField>(true))
        {
            field.ReadOnly = !on;
            field.Interactable = on;
            if (field.GetComponent<Graphic>() is { } g) g.RaycastTarget = on;
        }
    }
}
