/*
 * Receives a PointerEvent through EventExec.beginDragHandler when a drag begins.
 */
namespace Engine.UI;

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEvent eventData);
}
