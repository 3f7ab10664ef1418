/*
 * Receives pointer presses through EventExec.pointerDownHandler, as a PointerEvent.
 */
namespace Engine.UI;

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEvent eventData);
}
