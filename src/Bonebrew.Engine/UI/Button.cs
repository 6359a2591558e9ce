namespace Bonebrew.Engine.UI;

/// <summary>A control that raises <see cref="Click"/> when a press that began on it is released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? Click;

    /// <summary>Told of every click of every button, after its own listeners (for the interface's click sound).</summary>
    public static event Action<Button>? AnyClicked;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Click?.Invoke();
            AnyClicked?.Invoke(this);
        }
    }
}
