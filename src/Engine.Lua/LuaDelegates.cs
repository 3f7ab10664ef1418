using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Lua;

/// <summary>
/// Delegates made from Lua functions by hand-written adapters, one per delegate type. A delegate type that
/// returns nothing and has no adapter of its own gets a general one, compiled once per type, that passes its
/// arguments to the function (integers as Lua integers, single floats as numbers). Every delegate made here remembers its function, so <see cref="Engine.Core.DelegateIdentity"/> can compare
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

    /// <summary>Whether a Lua function can become a <paramref name="delegateType"/>: it has an adapter, or gets the general one.</summary>
    public static bool IsRegistered(Type delegateType) => AdapterFor(delegateType) != null;

    /// <summary>A <typeparamref name="TDelegate"/> calling <paramref name="fn"/>; null (and a logged error) when no adapter is registered.</summary>
    public static TDelegate? Create<TDelegate>(LuaCallable fn) where TDelegate : Delegate =>
        (TDelegate?)Create(typeof(TDelegate), fn);

    public static Delegate? Create(Type delegateType, LuaCallable fn)
    {
        ArgumentNullException.ThrowIfNull(fn);
        var adapter = AdapterFor(delegateType);
        if (adapter == null)
        {
            Engine.Core.EngineLog.Error($"No Lua delegate adapter registered for {delegateType.FullName}");
            return null;
        }
        var d = adapter(fn);
        Made.AddOrUpdate(d, fn);
        return d;
    }

    private static Func<LuaCallable, Delegate>? AdapterFor(Type delegateType)
    {
        lock (Adapters)
        {
            if (Adapters.TryGetValue(delegateType, out var adapter)) return adapter;
            if (General.TryGetValue(delegateType, out adapter)) return adapter;
            adapter = MakeGeneral(delegateType);
            General[delegateType] = adapter;
            return adapter;
        }
    }

    private static readonly Dictionary<Type, Func<LuaCallable, Delegate>?> General = new();
    private static readonly MethodInfo CallMethod = typeof(LuaCallable).GetMethod(nameof(LuaCallable.Call), [typeof(object[])])!;

    /// <summary>fn => (a, b, ...) => fn.Call(a, b, ...) for a delegate type returning nothing; null for any other.</summary>
    private static Func<LuaCallable, Delegate>? MakeGeneral(Type delegateType)
    {
        if (!typeof(Delegate).IsAssignableFrom(delegateType) || delegateType.IsAbstract || delegateType.ContainsGenericParameters) return null;
        var invoke = delegateType.GetMethod("Invoke");
        if (invoke == null || invoke.ReturnType != typeof(void)) return null;
        var parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsPointer || p.ParameterType.IsByRefLike)) return null;
        var fn = Expression.Parameter(typeof(LuaCallable), "fn");
        var args = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var boxed = args.Select(a => (Expression)Expression.Convert(Widened(a), typeof(object)));
        var body = Expression.Block(typeof(void), Expression.Call(fn, CallMethod, Expression.NewArrayInit(typeof(object), boxed)));
        var inner = Expression.Lambda(delegateType, body, args);
        return Expression.Lambda<Func<LuaCallable, Delegate>>(Expression.Convert(inner, typeof(Delegate)), fn).Compile();
    }

    private static Expression Widened(ParameterExpression a)
    {
        var t = a.Type;
        if (t == typeof(int) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint))
            return Expression.Convert(a, typeof(long));
        if (t == typeof(float)) return Expression.Convert(a, typeof(double));
        return a;
    }

    /// <summary>The Lua function behind a delegate made by <see cref="Create"/>.</summary>
    public static bool TryGetFunction(Delegate d, out LuaCallable fn) => Made.TryGetValue(d, out fn!);
}
