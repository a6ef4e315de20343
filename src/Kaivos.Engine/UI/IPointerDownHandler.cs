namespace Kaivos.Engine.UI;

/// <summary>A finger or button went down on this element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
