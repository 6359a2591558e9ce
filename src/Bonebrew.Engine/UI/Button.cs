namespace Bonebrew.Engine.UI;

/// <summary>A control that raises <see cref="Click"/> when a press that began on it is released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? Click;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Click?.Invoke();
        }
    }
}
