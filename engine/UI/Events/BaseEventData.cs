namespace Nestling.Engine;

/// <summary>Data of an interface event. A handler that consumes the event marks it <see cref="Used"/>.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }
    public bool Used { get; private set; }
    public GameObject? SelectedObject => EventSystem.CurrentSelectedGameObject;

    public void Use() => Used = true;
    public void Reset() => Used = false;
}
