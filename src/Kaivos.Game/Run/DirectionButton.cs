using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Run;

/// <summary>An on-screen arrow: while the pointer rests on it, the miner pushes that way every frame.</summary>
public sealed class DirectionButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool pressed;
    public bool entered;
    public string dir = GameManager.DirDown;

    public void OnPointerDown(PointerEventData eventData) => pressed = true;

    public void OnPointerUp(PointerEventData eventData) => pressed = false;

    public void OnPointerEnter(PointerEventData eventData) => entered = true;

    public void OnPointerExit(PointerEventData eventData) => entered = false;

    protected override void Update()
    {
        if (entered)
        {
            GameManager.instance.Move(dir);
        }
    }
}
