/*
 * Receives submit events through EventExec.submitHandler, with the base payload uncast.
 */
namespace Engine.UI;

public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
