/*
 * Receives the end of a drag through EventExec.endDragHandler.
 */
namespace Engine.UI;

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEvent eventData);
}
