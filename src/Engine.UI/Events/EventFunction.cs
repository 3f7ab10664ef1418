namespace Engine.UI;

/// <summary>Calls one handler interface member with the event's data.</summary>
public delegate void EventFunction<in T>(T handler, BaseEventData eventData);
