using Engine.Core;
using KeraLua;
using NLua.Exceptions;
using LuaState = KeraLua.Lua;

namespace Engine.Lua;

/// <summary>
/// A handle to one Lua function. It checks the host's generation on every call, so a handle that outlives
/// its host does nothing (a warning, a null result) instead of touching a closed state. A handle dropped
/// without <see cref="Dispose"/> is queued by its finalizer and released on the main thread.
/// Calls raise <see cref="LuaScriptException"/> when the Lua code raises an error.
/// </summary>
public class LuaCallable : IDisposable
{
    private readonly LuaHost? _host;
    private readonly int _generation;
    private int _reference;

    internal LuaCallable(LuaHost host, int reference, int generation)
    {
        _host = host;
        _reference = reference;
        _generation = generation;
    }

    /// <summary>For test doubles that stand in for a Lua function: every call goes to <see cref="CallCore"/>.</summary>
    protected LuaCallable()
    {
        GC.SuppressFinalize(this);
    }

    ~LuaCallable()
    {
        if (_reference != 0) _host?.QueueRelease(_reference, _generation);
    }

    /// <summary>False once the handle was disposed or its host closed.</summary>
    public bool IsValid => _host == null || (_reference != 0 && _host.IsLive(_generation));

    /// <summary>The host this handle belongs to (null for test doubles).</summary>
    public LuaHost? Host => _host;

    internal int Reference => _reference;

    /// <summary>
    /// True when both handles reach the same Lua function (raw equality in their live host): two handles made
    /// for one function are the same. A handle is always the same as itself; inert handles match nothing else.
    /// </summary>
    public bool SameFunction(LuaCallable? other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (other == null || _host == null || !ReferenceEquals(other._host, _host) || !IsValid || !other.IsValid) return false;
        if (_host.LiveState is not { } L) return false;
        var top = L.GetTop();
        try
        {
            L.RawGetInteger(LuaRegistry.Index, _reference);
            L.RawGetInteger(LuaRegistry.Index, other._reference);
            return L.RawEqual(-1, -2);
        }
        finally { L.SetTop(top); }
    }

    /// <summary>Calls the function with any arguments and returns all its results; null when the handle is inert.</summary>
    public object?[]? Call(params object?[]? args)
    {
        args ??= [];
        if (_host == null) return CallCore(args);
        if (!Begin(out var L, out var top)) return null;
        if (!L.CheckStack(args.Length + 4)) { L.SetTop(top); throw new LuaScriptException("Lua stack overflow", string.Empty); }
        foreach (var a in args) LuaValues.Push(_host, L, a);
        return Finish(L, top, args.Length, LuaValues.MultipleResults);
    }

    public void Invoke()
    {
        if (_host == null) { CallCore([]); return; }
        if (!Begin(out var L, out var top)) return;
        Finish(L, top, 0, 0);
    }

    public void Invoke(bool a)
    {
        if (_host == null) { CallCore([a]); return; }
        if (!Begin(out var L, out var top)) return;
        L.PushBoolean(a);
        Finish(L, top, 1, 0);
    }

    public void Invoke(long a)
    {
        if (_host == null) { CallCore([a]); return; }
        if (!Begin(out var L, out var top)) return;
        L.PushInteger(a);
        Finish(L, top, 1, 0);
    }

    public void Invoke(double a)
    {
        if (_host == null) { CallCore([a]); return; }
        if (!Begin(out var L, out var top)) return;
        L.PushNumber(a);
        Finish(L, top, 1, 0);
    }

    public void Invoke(double a, double b)
    {
        if (_host == null) { CallCore([a, b]); return; }
        if (!Begin(out var L, out var top)) return;
        L.PushNumber(a);
        L.PushNumber(b);
        Finish(L, top, 2, 0);
    }

    public void Invoke(string? a)
    {
        if (_host == null) { CallCore([a]); return; }
        if (!Begin(out var L, out var top)) return;
        PushString(L, a);
        Finish(L, top, 1, 0);
    }

    public void Invoke(long a, string? b, string? c)
    {
        if (_host == null) { CallCore([a, b, c]); return; }
        if (!Begin(out var L, out var top)) return;
        L.PushInteger(a);
        PushString(L, b);
        PushString(L, c);
        Finish(L, top, 3, 0);
    }

    /// <summary>Pushes the function itself on <paramref name="L"/> (for raw comparisons); false when inert.</summary>
    internal bool PushSelf(LuaState L)
    {
        if (_host == null || !IsValid) return false;
        L.RawGetInteger(LuaRegistry.Index, _reference);
        return true;
    }

    /// <summary>What a test double answers; the real handle never calls it.</summary>
    protected virtual object?[]? CallCore(object?[] args) => null;

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        var reference = _reference;
        _reference = 0;
        if (reference == 0 || _host == null) return;
        if (MainThread.IsCurrent && _host.LiveState is { } L && _host.IsLive(_generation)) L.Unref(LuaRegistry.Index, reference);
        else _host.QueueRelease(reference, _generation);
    }

    private static void PushString(LuaState L, string? s)
    {
        if (s == null) L.PushNil();
        else L.PushString(s);
    }

    private bool Begin(out LuaState L, out int top)
    {
        var state = _host!.LiveState;
        if (state == null || !IsValid)
        {
            EngineLog.Warning("Lua function called after its host was closed or the handle disposed; call ignored");
            L = null!;
            top = 0;
            return false;
        }
        L = state;
        top = L.GetTop();
        L.RawGetInteger(LuaRegistry.Index, _host.TracebackRef);
        L.RawGetInteger(LuaRegistry.Index, _reference);
        return true;
    }

    private object?[]? Finish(LuaState L, int top, int nargs, int nresults)
    {
        if (L.PCall(nargs, nresults, top + 1) != LuaStatus.OK)
        {
            var e = _host!.ErrorFromStack(L);
            L.SetTop(top);
            throw e;
        }
        if (nresults == 0)
        {
            L.SetTop(top);
            return null;
        }
        return LuaValues.PopResults(_host!, L, top + 2, top);
    }
}
