/*
 * A left click or code sets an on/off flag, which drives the opacity of a graphic and a change
 * event. Set stores the flag first, then lets an active group turn the others off or refuse the
 * change, and only then redraws and notifies. Membership in the group follows the enabled state:
 * OnEnable registers and OnDisable unregisters.
 */
namespace Nestling.Engine;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>; its <see cref="Graphic"/> (the check mark) shows
/// only while on. In a <see cref="ToggleGroup"/> turning one on turns the others off.
/// </summary>
[TemplateComponent]
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn = true;
    [SerializeField] private Graphic? _graphic;
    [SerializeField] private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged = new();

    public Graphic? Graphic { get => _graphic; set { _graphic = value; UpdateGraphic(); } }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            // An inactive toggle only remembers the group; OnEnable registers it later.
            if (_group is not null && IsActive())
            {
                _group.Register(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Stored before the group is told, so the others, while being turned off, find this one on
        // and stay off.
        _isOn = value;
        if (_group is not null && _group.IsActive() && IsActive())
        {
            // Turning off the last toggle that is on is undone here unless the group allows none.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void UpdateGraphic()
    {
        if (EngineObject.IsAlive(_graphic)) _graphic!.RuntimeAlpha = _isOn ? 1 : 0;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null)
        {
            _group.Register(this);
            // Silent, so enabling an object raises no change events on its neighbors.
            if (_isOn) _group.NotifyToggleOn(this, false);
        }
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }
}
