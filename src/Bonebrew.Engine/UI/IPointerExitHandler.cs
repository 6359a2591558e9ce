namespace Bonebrew.Engine.UI;

/// <summary>Implemented by components that want to know that a pointer left it and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
