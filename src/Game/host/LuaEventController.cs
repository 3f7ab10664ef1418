using Engine.Core;
using Engine.Lua;
using Plugins.Event;

namespace GameEngine.Utils;

/// <summary>
/// The event controller that also serves Lua listeners. Additions and removals are queued per event and
/// applied by <see cref="UpdateLuaEvent"/> (once per frame) or just before the event is triggered, so Lua
/// may register and unregister while an event is delivered. A listener is a (function, owner) pair; the
/// owner, when given, is passed as the first argument. Listener errors are logged and delivery goes on.
/// </summary>
public class LuaEventController : EventController
{
    /// <summary>One queued or live Lua listener: its function, whether it is an addition, its owner table.</summary>
    public sealed class LuaEventPushInfo
    {
        public LuaEventPushInfo(LuaCallable? callBack, bool isAdd, object? luaSelf)
        {
            call_back = callBack;
            is_add = isAdd;
            lua_self = luaSelf;
        }

        public LuaCallable? call_back { get; }
        public bool is_add { get; }
        public object? lua_self { get; }

        /// <summary>Same function and same owner (both absent or equal); the kind takes no part.</summary>
        public override bool Equals(object? obj)
        {
            if (obj is not LuaEventPushInfo other) return false;
            if (!SameFunction(other)) return false;
            if (lua_self == null || other.lua_self == null) return lua_self == null && other.lua_self == null;
            return lua_self.Equals(other.lua_self);
        }

        // Lua handles hash by registry slot, not by function; equal entries must still collide.
        public override int GetHashCode() => 0;

        // Two handles of one Lua function are the same listener.
        private bool SameFunction(LuaEventPushInfo other) =>
            ReferenceEquals(call_back, other.call_back) || (call_back != null && call_back.SameFunction(other.call_back));
    }

    protected Dictionary<string, List<LuaEventPushInfo>> m_theLuaRouter = new(StringComparer.Ordinal);
    protected Dictionary<string, List<LuaEventPushInfo>> m_theDelayLuaRouter = new(StringComparer.Ordinal);
    protected List<string> m_dirtyList = new();

    /// <summary>Queues the addition of (<paramref name="handler"/>, <paramref name="lua_self"/>) to <paramref name="eventType"/>.</summary>
    public void AddEventLuaListener(string eventType, LuaCallable? handler, object? lua_self)
    {
        if (eventType == null) return;
        if (handler == null)
        {
            // Refused here: a live entry without a function would break every later delivery of the event.
            EngineLog.Warning("AddEventLuaListener " + eventType + ": no function given; ignored");
            return;
        }
        Queue(eventType, new LuaEventPushInfo(handler, true, lua_self));
    }

    /// <summary>Queues a removal; a null <paramref name="handler"/> removes every listener of the event.</summary>
    public void RemoveEventLuaListener(string eventType, LuaCallable? handler, object? lua_self)
    {
        if (eventType == null) return;
        Queue(eventType, new LuaEventPushInfo(handler, false, lua_self));
    }

    /// <summary>Applies every queued addition and removal.</summary>
    public override void UpdateLuaEvent()
    {
        var n = m_dirtyList.Count;
        for (var i = 0; i < n && i < m_dirtyList.Count; i++) ApplyQueue(m_dirtyList[i]);
        m_dirtyList.Clear();
    }

    /// <summary>
    /// Applies the event's queue, then calls its listeners in registration order with (owner, a1[, a2]) or
    /// (a1[, a2]); a1 is always passed, a2 only when not null. Changes made during the walk apply next time.
    /// </summary>
    public override void TriggerLuaEvent(string eventType, object? arg1, object? arg2)
    {
        if (eventType == null) return;
        ApplyQueue(eventType);
        if (!m_theLuaRouter.TryGetValue(eventType, out var live)) return;
        // A snapshot: a listener that triggers this event again, after queueing a change, must not alter this walk.
        var snapshot = live.ToArray();
        foreach (var entry in snapshot)
        {
            if (entry?.call_back == null)
                throw new EventException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "TriggerEvent {0} error: types of parameters are not match.", eventType));
            try
            {
                if (entry.lua_self != null)
                {
                    if (arg2 == null) entry.call_back.Call(entry.lua_self, arg1);
                    else entry.call_back.Call(entry.lua_self, arg1, arg2);
                }
                else if (arg2 == null) entry.call_back.Call(arg1);
                else entry.call_back.Call(arg1, arg2);
            }
            catch (Exception e)
            {
                // The engine log reaches the game logger's file once it is initialised, and is never silent before.
                EngineLog.Exception(e, "Lua listener of " + eventType);
            }
        }
    }

    /// <summary>Drops every Lua listener and every queued operation.</summary>
    public override void RemoveAllEventLuaListener()
    {
        m_dirtyList.Clear();
        m_theDelayLuaRouter.Clear();
        m_theLuaRouter.Clear();
    }

    /// <summary>Drops every non-permanent host event, with its Lua listeners; Lua-only events stay.</summary>
    public override void CleanUp()
    {
        var drop = new List<string>();
        foreach (var name in m_theRouter.Keys)
            if (!m_permanentEvents.Contains(name)) drop.Add(name);
        foreach (var name in drop)
        {
            m_theRouter.Remove(name);
            m_theLuaRouter.Remove(name);
        }
    }

    /// <summary>Live Lua listeners of <paramref name="eventType"/>.</summary>
    public int LuaListenerCount(string eventType) => m_theLuaRouter.TryGetValue(eventType, out var l) ? l.Count : 0;

    /// <summary>Live Lua listeners of every event together.</summary>
    public int LuaListenerTotal => m_theLuaRouter.Values.Sum(l => l.Count);

    private void Queue(string eventType, LuaEventPushInfo info)
    {
        if (!m_theDelayLuaRouter.TryGetValue(eventType, out var queue))
        {
            queue = new List<LuaEventPushInfo>();
            m_theDelayLuaRouter[eventType] = queue;
        }
        queue.Add(info);
        m_dirtyList.Add(eventType);
    }

    private void ApplyQueue(string eventType)
    {
        if (!m_theDelayLuaRouter.TryGetValue(eventType, out var queue)) return;
        m_theLuaRouter.TryGetValue(eventType, out var live);
        foreach (var op in queue)
        {
            if (op.is_add)
            {
                if (live == null)
                {
                    live = new List<LuaEventPushInfo>();
                    m_theLuaRouter[eventType] = live;
                }
                if (!live.Contains(op)) live.Add(op);
            }
            else if (op.call_back != null)
            {
                var i = live?.IndexOf(op) ?? -1;
                if (i >= 0) live!.RemoveAt(i);
                else EngineLog.Warning(eventType + " 尝试移除, 但没有对应的事件");
            }
            else
            {
                m_theLuaRouter.Remove(eventType);
                live = null;
            }
        }
        if (live == null || live.Count == 0) m_theLuaRouter.Remove(eventType);
        queue.Clear();
    }
}
