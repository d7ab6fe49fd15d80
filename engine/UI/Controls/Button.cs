namespace Nestling.Engine;

/// <summary>A control that raises <see cref="OnClick"/> when clicked while interactable.</summary>
[TemplateComponent]
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks the button from code (nothing when it is inactive or not interactable).</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
