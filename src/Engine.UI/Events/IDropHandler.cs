/*
 * Receives drops through EventExec.dropHandler, which needs a PointerEvent payload.
 */
namespace Engine.UI;

public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEvent eventData);
}
