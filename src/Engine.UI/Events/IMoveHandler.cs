/*
 * Receives navigation moves through EventExec.moveHandler, which needs AxisEventData.
 */
namespace Engine.UI;

public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
