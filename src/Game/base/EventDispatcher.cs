/*
 * Gives the game static access to one event controller: listeners are added, removed and triggered
 * by event name, and each call goes to the controller held in m_eventController. That field is the
 * class's only state, so the listener tables live in the controller and not here. SetController
 * can swap the implementation at run time by handing the current controller to the new one before
 * it goes live.
 */
namespace Plugins.Event;

/// <summary>The one entry point of the event bus; forwards every call to the installed controller.</summary>
public static class EventDispatcher
{
    private static EventController m_eventController = new();

    /// <summary>Installs a new controller of type <typeparamref name="T"/> that takes over the current tables.</summary>
    public static void SetController<T>() where T : EventController, new()
    {
        // The new controller is filled before it is published. If its constructor or
        // InitFromController throws, the field still holds the old controller.
        var controller = new T();
        controller.InitFromController(m_eventController);
        m_eventController = controller;
    }

    public static EventController GetController() => m_eventController;

    /// <summary>Puts back a fresh base controller with empty tables (tests).</summary>
    public static void ResetForTests() => m_eventController = new EventController();

    public static void AddEventListener(string eventType, Action handler) => m_eventController.AddEventListener(eventType, handler);

    public static void AddEventListener<T>(string eventType, Action<T> handler) => m_eventController.AddEventListener(eventType, handler);

    /// <summary>
    /// Overload resolution prefers this non-generic form when the handler is exactly
    /// Action&lt;object&gt;; an Action&lt;string&gt; binds to the generic form with T = string.
    /// </summary>
    public static void AddEventListener(string eventType, Action<object> handler) => m_eventController.AddEventListener(eventType, handler);

    public static void RemoveEventListener(string eventType, Action handler) => m_eventController.RemoveEventListener(eventType, handler);

    public static void RemoveEventListener<T>(string eventType, Action<T> handler) => m_eventController.RemoveEventListener(eventType, handler);

    public static void RemoveEventListener(string eventType, Action<object> handler) => m_eventController.RemoveEventListener(eventType, handler);

    public static void MarkAsPermanent(string eventType) => m_eventController.MarkAsPermanent(eventType);

    public static void CleanUp() => m_eventController.CleanUp();

    public static void RemoveAllEventLuaListener() => m_eventController.RemoveAllEventLuaListener();

    public static void TriggerEvent(string eventType) => m_eventController.TriggerEvent(eventType);

    public static void TriggerEvent<T>(string eventType, T arg) => m_eventController.TriggerEvent(eventType, arg);

    /// <summary>
    /// Chosen when the argument's static type is object. A string or int argument takes the generic
    /// overload, so the declared type at the call site decides the route.
    /// </summary>
    public static void TriggerEvent(string eventType, object arg) => m_eventController.TriggerEvent(eventType, arg);

    /// <summary>
    /// The shorter forms pad missing arguments with null, so the controller needs just one
    /// three-parameter method.
    /// </summary>
    public static void TriggerLuaEvent(string eventType) => m_eventController.TriggerLuaEvent(eventType, null, null);

    public static void TriggerLuaEvent(string eventType, object? arg1) => m_eventController.TriggerLuaEvent(eventType, arg1, null);

    public static void TriggerLuaEvent(string eventType, object? arg1, object? arg2) => m_eventController.TriggerLuaEvent(eventType, arg1, arg2);

    public static void UpdateLuaEvent() => m_eventController.UpdateLuaEvent();
}
