namespace Bonebrew.Engine.UI;

/// <summary>Implemented by components that want to know that a pointer came over it (or a child of it).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
