namespace Engine.UI;

/// <summary>
/// A component that implements a handler kind but takes those events only while its state says so. While it
/// declines, the event system passes over it as if it had no such handler, so the event goes on to the next
/// handler up the hierarchy (a label that is only sometimes clickable must not swallow its button's click).
/// </summary>
public interface IEventHandlerGate
{
    /// <summary>Whether events of the handler interface <paramref name="handlerKind"/> are taken now.</summary>
    bool TakesEvents(Type handlerKind);
}
