namespace Bonebrew.Engine.UI;

/// <summary>Implemented by components that want to know that a pointer pressed down on it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
