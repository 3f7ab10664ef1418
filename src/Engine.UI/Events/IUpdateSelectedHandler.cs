/*
 * Receives events through EventExec.updateSelectedHandler, with the base payload uncast.
 */
namespace Engine.UI;

public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
