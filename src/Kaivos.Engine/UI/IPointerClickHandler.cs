namespace Kaivos.Engine.UI;

/// <summary>Down and up on this same element, without a drag taking the pointer over.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
