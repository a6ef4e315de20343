namespace Kaivos.Engine.UI;

/// <summary>The pointer moved onto this element (touches only while held).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
