namespace Engine.Lua;

/// <summary>
/// The part of the Lua host that game code needs to reach Lua: call a global by (dotted) name, get a global
/// as a typed delegate, raise a named Lua event. <see cref="LuaHost"/> implements it; tests use
/// <see cref="LuaCallsRecorder"/>.
/// </summary>
public interface ILuaCalls
{
    /// <summary>Calls the Lua function at <paramref name="path"/>; its results, or null when there is no such function.</summary>
    object?[]? Call(string path, params object?[] args);

    /// <summary>The Lua function at <paramref name="path"/> as a delegate; null when there is no such function.</summary>
    TDelegate? GetDelegate<TDelegate>(string path) where TDelegate : Delegate;

    /// <summary>Raises a named Lua event with up to two arguments.</summary>
    void RaiseEvent(string eventName, object? arg1 = null, object? arg2 = null);
}
