/*
 * Tells apart the press, hover and drag events of a pointer.
 */
namespace Kaivos.Engine.UI;

internal enum PointerEventKind
{
    Down,
    Up,
    Click,
    Enter,
    Exit,
    BeginDrag,
    Drag,
    EndDrag,
}
