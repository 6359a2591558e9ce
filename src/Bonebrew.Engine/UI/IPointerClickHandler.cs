namespace Bonebrew.Engine.UI;

/// <summary>Implemented by components that want to know that a pointer released over it after a press that began on it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
