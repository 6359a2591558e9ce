namespace Bonebrew.Engine.UI;

/// <summary>Implemented by components that want to know that a pointer released after a press on it (wherever the pointer is then).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
