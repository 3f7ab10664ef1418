/*
 * Lets DelegateIdentity compare delegates by the Lua function behind them. TryUnwrap extracts the
 * function object, which FunctionsEqual and FunctionHash then take. Both find the live host
 * through HostOf, push through Push and restore the stack top in a finally block.
 */
using Engine.Core;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// Identity of Lua-backed delegates for <see cref="DelegateIdentity"/>: two delegates are equal when their
/// functions are raw-equal in Lua; the hash is a per-function id kept in a weak-keyed Lua table.
/// Covers delegates made by <see cref="LuaDelegates"/> and delegates NLua made itself.
/// </summary>
internal sealed class LuaFunctionIdentity : DelegateIdentity.IUnwrapper
{
    private static int _registered;

    public static void EnsureRegistered()
    {
        // Exchange returns the previous value, so only the first caller sees 0 and registers,
        // however many hosts are created.
        if (Interlocked.Exchange(ref _registered, 1) == 0) DelegateIdentity.RegisterUnwrapper(new LuaFunctionIdentity());
    }

    public bool TryUnwrap(Delegate d, out object function)
    {
        if (LuaDelegates.TryGetFunction(d, out var fn)) { function = fn; return true; }
        if (d.Target is NLua.Method.LuaDelegate { Function: { } nf }) { function = nf; return true; }
        function = null!;
        return false;
    }

    public bool FunctionsEqual(object a, object b)
    {
        if (ReferenceEquals(a, b)) return true;
        var host = HostOf(a);
        // Raw equality needs both values in one Lua state; without a shared live host, only the
        // same object is equal.
        if (host == null || host != HostOf(b) || host.LiveState is not { } L) return false;
        var top = L.GetTop();
        try
        {
            if (!Push(host, L, a) || !Push(host, L, b)) return false;
            return L.RawEqual(-1, -2);
        }
        finally { L.SetTop(top); }
    }

    public int FunctionHash(object function)
    {
        var host = HostOf(function);
        if (host?.LiveState is not { } L) return 0;
        var top = L.GetTop();
        try
        {
            // The id function must lie below its argument for PCall, which replaces both with the
            // id. Ids start at 1 and follow the Lua function, so two handles to one function both
            // give, say, 3; 0 marks failure.
            L.RawGetInteger(LuaRegistry.Index, host.FunctionIdRef);
            if (!Push(host, L, function)) return 0;
            if (L.PCall(1, 1, 0) != LuaStatus.OK) return 0;
            return (int)L.ToInteger(-1);
        }
        finally { L.SetTop(top); }
    }

    private static LuaHost? HostOf(object function) => function switch
    {
        LuaCallable c => c.IsValid ? c.Host : null,
        NLua.LuaFunction f => LuaHost.OwnerOf(f),
        _ => null,
    };

    private static bool Push(LuaHost host, KeraLua.Lua L, object function)
    {
        switch (function)
        {
            case LuaCallable c: return c.PushSelf(L);
            case NLua.LuaFunction f: host.Interpreter.Push(f); return L.Type(-1) == LuaType.Function;
            default: return false;
        }
    }
}
