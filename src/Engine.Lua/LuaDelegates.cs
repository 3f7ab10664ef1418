using System.Runtime.CompilerServices;

namespace Engine.Lua;

/// <summary>
/// Delegates made from Lua functions by hand-written adapters, one per delegate type (no code generation).
/// Every delegate made here remembers its function, so <see cref="Engine.Core.DelegateIdentity"/> can compare
/// two delegates by the Lua function they wrap.
/// </summary>
public static class LuaDelegates
{
    private static readonly Dictionary<Type, Func<LuaCallable, Delegate>> Adapters = new();
    private static readonly ConditionalWeakTable<Delegate, LuaCallable> Made = new();

    static LuaDelegates()
    {
        Register<Action>(fn => () => fn.Invoke());
        Register<Action<bool>>(fn => b => fn.Invoke(b));
        Register<Action<int>>(fn => i => fn.Invoke((long)i));
        Register<Action<float, float>>(fn => (a, b) => fn.Invoke(a, b));
        Register<Action<string>>(fn => s => fn.Invoke(s));
        Register<Action<int, string, string>>(fn => (code, a, b) => fn.Invoke(code, a, b));
    }

    /// <summary>Installs (or replaces) the adapter for <typeparamref name="TDelegate"/>. Upper layers register their own types.</summary>
    public static void Register<TDelegate>(Func<LuaCallable, TDelegate> adapter) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(adapter);
        lock (Adapters) Adapters[typeof(TDelegate)] = adapter;
    }

    public static bool IsRegistered(Type delegateType)
    {
        lock (Adapters) return Adapters.ContainsKey(delegateType);
    }

    /// <summary>A <typeparamref name="TDelegate"/> calling <paramref name="fn"/>; null (and a logged error) when no adapter is registered.</summary>
    public static TDelegate? Create<TDelegate>(LuaCallable fn) where TDelegate : Delegate =>
        (TDelegate?)Create(typeof(TDelegate), fn);

    public static Delegate? Create(Type delegateType, LuaCallable fn)
    {
        ArgumentNullException.ThrowIfNull(fn);
        Func<LuaCallable, Delegate>? adapter;
        lock (Adapters) Adapters.TryGetValue(delegateType, out adapter);
        if (adapter == null)
        {
            Engine.Core.EngineLog.Error($"No Lua delegate adapter registered for {delegateType.FullName}");
            return null;
        }
        var d = adapter(fn);
        Made.AddOrUpdate(d, fn);
        return d;
    }

    /// <summary>The Lua function behind a delegate made by <see cref="Create"/>.</summary>
    public static bool TryGetFunction(Delegate d, out LuaCallable fn) => Made.TryGetValue(d, out fn!);
}
