using Plugins.Base;

namespace Plugins.Event;

/// <summary>
/// The registry of host listeners by event name, raised synchronously in registration order on a snapshot
/// of the list. All listeners of one name share one signature. The Lua operations are empty here; the Lua
/// event controller overrides them.
/// </summary>
public class EventController
{
    protected Dictionary<string, List<Delegate>> m_theRouter = new(StringComparer.Ordinal);
    protected HashSet<string> m_permanentEvents = new(StringComparer.Ordinal);

    /// <summary>Takes the other controller's tables as its own (shared, not copied).</summary>
    public void InitFromController(EventController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        m_theRouter = controller.m_theRouter;
        m_permanentEvents = controller.m_permanentEvents;
    }

    public bool HasListeners(string eventType) => m_theRouter.ContainsKey(eventType);

    public int ListenerCount(string eventType) => m_theRouter.TryGetValue(eventType, out var list) ? list.Count : 0;

    public void MarkAsPermanent(string eventType) => m_permanentEvents.Add(eventType);

    public void AddEventListener(string eventType, Action handler) => Add(eventType, handler);

    public void AddEventListener<T>(string eventType, Action<T> handler) => Add(eventType, handler);

    public void AddEventListener(string eventType, Action<object> handler) => Add(eventType, handler);

    public void RemoveEventListener(string eventType, Action handler) => Remove(eventType, handler);

    public void RemoveEventListener<T>(string eventType, Action<T> handler) => Remove(eventType, handler);

    public void RemoveEventListener(string eventType, Action<object> handler) => Remove(eventType, handler);

    public void TriggerEvent(string eventType)
    {
        var snapshot = Snapshot(eventType);
        if (snapshot == null) return;
        foreach (var d in snapshot)
        {
            if (d is not Action a) throw Mismatch(eventType);
            Call(() => a());
        }
    }

    public void TriggerEvent<T>(string eventType, T arg)
    {
        var snapshot = Snapshot(eventType);
        if (snapshot == null) return;
        foreach (var d in snapshot)
        {
            if (d is not Action<T> a || d.GetType() != typeof(Action<T>)) throw Mismatch(eventType);
            Call(() => a(arg));
        }
    }

    public void TriggerEvent(string eventType, object arg)
    {
        var snapshot = Snapshot(eventType);
        if (snapshot == null) return;
        foreach (var d in snapshot)
        {
            if (d.GetType() != typeof(Action<object>)) throw Mismatch(eventType);
            var a = (Action<object>)d;
            Call(() => a(arg));
        }
    }

    public virtual void CleanUp()
    {
        var drop = new List<string>();
        foreach (var name in m_theRouter.Keys)
            if (!m_permanentEvents.Contains(name)) drop.Add(name);
        foreach (var name in drop) m_theRouter.Remove(name);
    }

    public virtual void RemoveAllEventLuaListener()
    {
    }

    public virtual void TriggerLuaEvent(string eventType, object? arg1, object? arg2)
    {
    }

    public virtual void UpdateLuaEvent()
    {
    }

    protected void OnListenerAdding(string eventType, Delegate listener)
    {
        if (!m_theRouter.TryGetValue(eventType, out var list))
        {
            m_theRouter[eventType] = new List<Delegate>();
            return;
        }
        if (list.Count > 0 && list[0].GetType() != listener.GetType())
        {
            throw new EventException(string.Format("Try to add not correct event {0}. Current type is {1}, adding type is {2}.",
                eventType, TypeText(list[0].GetType(), false), TypeText(listener.GetType(), false)));
        }
    }

    protected bool OnListenerRemoving(string eventType, Delegate listener)
    {
        if (!m_theRouter.TryGetValue(eventType, out var list)) return false;
        if (list.Count > 0 && list[0].GetType() != listener.GetType())
        {
            throw new EventException(string.Format("Remove listener {0}\" failed, Current type is {1}, adding type is {2}.",
                eventType, TypeText(list[0].GetType(), true), TypeText(listener.GetType(), true)));
        }
        return true;
    }

    protected void OnListenerRemoved(string eventType)
    {
        if (m_theRouter.TryGetValue(eventType, out var list) && list.Count == 0) m_theRouter.Remove(eventType);
    }

    private void Add(string eventType, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        ArgumentNullException.ThrowIfNull(handler);
        OnListenerAdding(eventType, handler);
        m_theRouter[eventType].Add(handler);
    }

    private void Remove(string eventType, Delegate handler)
    {
        if (eventType == null || handler == null) return;
        if (!OnListenerRemoving(eventType, handler)) return;
        var list = m_theRouter[eventType];
        var i = list.LastIndexOf(handler);
        if (i >= 0) list.RemoveAt(i);
        OnListenerRemoved(eventType);
    }

    private Delegate[]? Snapshot(string eventType) =>
        eventType != null && m_theRouter.TryGetValue(eventType, out var list) ? list.ToArray() : null;

    private static EventException Mismatch(string eventType) =>
        new("TriggerEvent " + eventType + " error: types of parameters are not match.");

    private static void Call(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            BaseLogger.Except(e);
        }
    }

    /// <summary>A readable delegate type name such as "Action&lt;Single&gt;" (or with namespaces when <paramref name="full"/>).</summary>
    private static string TypeText(Type t, bool full)
    {
        var name = full ? t.Namespace + "." + t.Name : t.Name;
        if (!t.IsGenericType) return name;
        var tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return name + "<" + string.Join(", ", t.GetGenericArguments().Select(a => TypeText(a, full))) + ">";
    }
}
