/*
 * Receives drag events through EventExec.dragHandler, which casts to PointerEvent.
 */
namespace Engine.UI;

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEvent eventData);
}
