namespace Bonebrew.Engine.UI;

/// <summary>Implemented by components that want to know that a pointer moved while pressed, when the press began on it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
