/*
 * Receives cancel events through EventExec.cancelHandler, with the base payload uncast.
 */
namespace Engine.UI;

public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
