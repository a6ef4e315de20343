namespace Kaivos.Engine.UI;

/// <summary>Each frame the dragging pointer moves; the event's delta is the movement.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
