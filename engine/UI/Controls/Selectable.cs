/*
 * Keeps three flags (pointer inside, pointer down, selected) and derives one visual state from
 * them. The event system calls the handlers through UiEvents; they change a flag and then
 * recompute the whole state in RefreshState, which stores it, tints the target graphic and lets
 * subclasses react through OnStateChanged. Selection goes the long way round: a press or Select
 * asks the event system, which calls back OnSelect or OnDeselect before returning.
 */
namespace Nestling.Engine;

/// <summary>
/// Base of the controls: whether it responds (<see cref="Interactable"/>, and every canvas group above
/// allowing it), its state from the pointer and the selection, and the tint of its target graphic
/// (by default the graphic on its own object).
/// </summary>
[TemplateComponent]
public class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    [SerializeField] private bool _interactable = true;
    [SerializeField] private SelectionTransition _transition = SelectionTransition.ColorTint;
    [SerializeField] private ColorBlock _colors = ColorBlock.Default;
    [SerializeField] private Graphic? _targetGraphic;

    private bool _pointerInside, _pointerDown, _selected;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // The field is already false here, so the refresh made by the nested OnDeselect call
            // yields Disabled and no other state shows in between.
            if (!value && EventSystem.Current is { } es && es.CurrentSelectedGameObject == GameObject) es.SetSelectedGameObject(null);
            RefreshState(CanvasGroup.AllowsInteraction(GameObject));
        }
    }

    public SelectionTransition Transition { get => _transition; set => SetLookField(ref _transition, value); }
    public ColorBlock Colors { get => _colors; set { _colors = value; MarkUiLookChanged(); } }

    public Graphic? TargetGraphic
    {
        // The fallback is looked up on each read and not stored, so a graphic added later, or left
        // after the assigned one is destroyed, is picked up.
        get => EngineObject.IsAlive(_targetGraphic) ? _targetGraphic : GetComponent<Graphic>();
        set { _targetGraphic = value; MarkUiLookChanged(); }
    }

    /// <summary>Interactable, and every canvas group above lets controls respond.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    public SelectionState CurrentState { get; private set; }

    private protected bool IsPointerInside => _pointerInside;
    private protected bool IsPointerDown => _pointerDown;
    private protected bool IsSelected => _selected;

    /// <summary>Recomputes the state and the tint; <paramref name="groupsAllow"/> is what the canvas groups above say.</summary>
    internal void RefreshState(bool groupsAllow)
    {
        // The first match wins. A selected control held down with the pointer dragged off it has
        // down true and inside false, so it shows Selected; moving back in shows Pressed again.
        SelectionState state;
        if (!_interactable || !groupsAllow) state = SelectionState.Disabled;
        else if (_pointerDown && _pointerInside) state = SelectionState.Pressed;
        else if (_pointerInside) state = SelectionState.Highlighted;
        else if (_selected) state = SelectionState.Selected;
        else state = SelectionState.Normal;
        CurrentState = state;
        if (_transition == SelectionTransition.ColorTint && TargetGraphic is { } g) g.TintColor = _colors.For(state);
        OnStateChanged(state);
    }

    private protected virtual void OnStateChanged(SelectionState state) { }

    private void Refresh() => RefreshState(CanvasGroup.AllowsInteraction(GameObject));

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // UiEvents skips disabled components, so the exit, up or deselect that would clear these
        // flags may not arrive; left set, they would give a stale state on re-enabling.
        _pointerInside = _pointerDown = _selected = false;
        if (_transition == SelectionTransition.ColorTint && TargetGraphic is { } g) g.TintColor = Color.White;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable()) eventData.EventSystem.SetSelectedGameObject(GameObject, eventData);
        // Set even when not interactable, so a control enabled while still held can show Pressed.
        _pointerDown = true;
        Refresh();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Arrives even if the pointer has left, because the event system sends it to the object
        // that took the press.
        _pointerDown = false;
        Refresh();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        Refresh();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        Refresh();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _selected = true;
        Refresh();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _selected = false;
        Refresh();
    }

    /// <summary>Makes this control the selected object.</summary>
    public void Select()
    {
        // Does nothing without an event system; a request made during another selection change is
        // logged and dropped.
        if (EventSystem.Current is { } es) es.SetSelectedGameObject(GameObject);
    }
}
