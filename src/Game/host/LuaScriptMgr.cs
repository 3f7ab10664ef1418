using System.Globalization;
using Engine.Core;
using Engine.Lua;
using GameEngine.Utils;
using LuaEnv = Engine.Lua.LuaHost;

namespace LuaHost;

/// <summary>
/// Owns the process's one Lua environment and every call from the host into Lua: chunks, modules, global
/// lookups by plain name or dotted path ("UIManager.UICallFunc"), typed callables with a per-name cache
/// shared by every callable kind, and the paced garbage-collection step. Main thread only. Without an
/// environment every member answers null, 0 or the default and raises nothing.
/// </summary>
public sealed class LuaScriptMgr
{
    /// <summary>Seconds of unscaled time between two unforced collection steps.</summary>
    public const float _GC_INTERVAL = 5.0f;

    private static LuaScriptMgr? s_Instance;

    private LuaEnv? m_LuaEnv;
    private Dictionary<string, object?> m_CachedDelegates = new(StringComparer.Ordinal);
    private float m_LastGCTime;

    static LuaScriptMgr()
    {
        LuaDelegates.Register<LateUpdateHandler>(fn => () => fn.Invoke());
        Plugins.SDK.SdkCallbacks.RegisterScriptAdapters();
    }

    private LuaScriptMgr() { }

    /// <summary>The manager, created (without an environment) on first use.</summary>
    public static LuaScriptMgr Instance
    {
        get
        {
            if (s_Instance == null)
            {
                s_Instance = new LuaScriptMgr();
                EngineLog.Log("create LuaHost.LuaScriptMgr");
            }
            return s_Instance;
        }
    }

    public static bool ExistsInstance() => s_Instance != null;

    public bool IsValid() => m_LuaEnv is { IsDisposed: false };

    /// <summary>The environment, or null before <see cref="Init"/> and after <see cref="Dispose"/>.</summary>
    public LuaEnv? luaEnv => m_LuaEnv;

    /// <summary>
    /// Creates the environment when there is none: its <c>require</c> reads chunks through
    /// <see cref="LuaLoader.ChunkLoader"/> and reports misses with the loader's search list. Then calls
    /// <paramref name="onInit"/>.
    /// </summary>
    public void Init(Action? onInit)
    {
        if (m_LuaEnv == null)
        {
            var env = LuaEnv.Create(name => LuaLoader.ChunkLoader(ref name));
            // Lua's require puts "\n\t" before every searcher message itself.
            env.MissText = name =>
            {
                var text = LuaLoader.FindFileError(name);
                return text.StartsWith("\n\t", StringComparison.Ordinal) ? text[2..] : text;
            };
            m_LuaEnv = env;
            LuaLoader.Init();
            m_CachedDelegates = new Dictionary<string, object?>(StringComparer.Ordinal);
        }
        onInit?.Invoke();
        Plugins.SDK.NativeProxy.Instance?.SetOnNativeCallback(HandleNativeCall);
    }

    /// <summary><see cref="Init"/> without callback, then one frame.</summary>
    public System.Collections.IEnumerator InitAsync()
    {
        Init(null);
        yield return null;
    }

    /// <summary>Empties the cache and closes the environment.</summary>
    public void Dispose()
    {
        m_CachedDelegates.Clear();
        var env = m_LuaEnv;
        m_LuaEnv = null;
        env?.Dispose();
    }

    /// <summary>Closes the environment and forgets the manager; the next <see cref="Instance"/> is a fresh one.</summary>
    public static void Release()
    {
        var mgr = s_Instance;
        if (mgr == null) return;
        EngineLog.Log("release LuaHost.LuaScriptMgr");
        mgr.Dispose();
        s_Instance = null;
        Plugins.Event.EventDispatcher.RemoveAllEventLuaListener();
    }

    // ---- chunks and modules ----

    /// <summary>Runs <paramref name="cmd"/> as a chunk named "chunk"; its results, or null without an environment.</summary>
    /// <exception cref="NLua.Exceptions.LuaScriptException">The chunk does not compile or raises; the message has the traceback.</exception>
    public object?[]? DoString(string cmd)
    {
        var env = Env();
        return env?.DoString(cmd, "chunk");
    }

    /// <summary>Requires the module named by <paramref name="filename"/> (".lua" removed, "\" as "/") and returns its table.</summary>
    public NLua.LuaTable? RequireFile(string filename)
    {
        var env = Env();
        if (env == null) return null;
        env.DoString("__temp = require('" + Quote(ModuleName(filename)) + "')", "chunk");
        return env.Interpreter["__temp"] as NLua.LuaTable;
    }

    /// <summary>Kilobytes the Lua heap grew by while requiring the module; 0 without an environment.</summary>
    public int CheckFileMemory(string filename)
    {
        var env = Env();
        if (env == null) return 0;
        var before = env.MemoryKB;
        env.DoString(" __temp = require('" + Quote(ModuleName(filename)) + "')", "chunk");
        return (int)(env.MemoryKB - before);
    }

    // ---- globals ----

    /// <summary>
    /// The global at <paramref name="name"/> (a dotted name walks tables from the global table; any missing
    /// or non-table step gives the default) converted to <typeparamref name="T"/>; a delegate type binds the
    /// Lua function. Never cached.
    /// </summary>
    public T? Get<T>(string name)
    {
        var env = Env();
        if (env == null || string.IsNullOrEmpty(name)) return default;
        if (typeof(T) == typeof(LuaCallable) || typeof(Delegate).IsAssignableFrom(typeof(T)))
        {
            // A plain lookup sees the current value and leaves the environment's per-name handles alone.
            var fn = env.LookupFunction(name);
            if (fn == null) return default;
            if (typeof(T) == typeof(LuaCallable)) return (T)(object)fn;
            return (T?)(object?)LuaDelegates.Create(typeof(T), fn);
        }
        return ConvertResult<T>(ReadPath(env, name));
    }

    public T? GetDelegate<T>(string name) where T : Delegate => Cached(name, () => Get<T>(name));

    public LuaCallable? GetLuaFunction(string name) => Cached(name, () => Get<LuaCallable>(name));

    public Action? GetAction(string name) => Cached(name, () => Get<Action>(name));

    public Action<T1>? GetAction<T1>(string name) =>
        Cached(name, () => Bind<Action<T1>>(name, fn => a => fn.Call(a)));

    public Action<T1, T2>? GetAction<T1, T2>(string name) =>
        Cached(name, () => Bind<Action<T1, T2>>(name, fn => (a, b) => fn.Call(a, b)));

    public Action<T1, T2, T3>? GetAction<T1, T2, T3>(string name) =>
        Cached(name, () => Bind<Action<T1, T2, T3>>(name, fn => (a, b, c) => fn.Call(a, b, c)));

    public Action<T1, T2, T3, T4>? GetAction<T1, T2, T3, T4>(string name) =>
        Cached(name, () => Bind<Action<T1, T2, T3, T4>>(name, fn => (a, b, c, d) => fn.Call(a, b, c, d)));

    public Action<T1, T2, T3, T4, T5>? GetAction<T1, T2, T3, T4, T5>(string name) =>
        Cached(name, () => Bind<Action<T1, T2, T3, T4, T5>>(name, fn => (a, b, c, d, e) => fn.Call(a, b, c, d, e)));

    public Func<R>? GetFunc<R>(string name) =>
        Cached(name, () => Bind<Func<R>>(name, fn => () => First<R>(fn.Call())!));

    public Func<T1, R>? GetFunc<T1, R>(string name) =>
        Cached(name, () => Bind<Func<T1, R>>(name, fn => a => First<R>(fn.Call(a))!));

    public Func<T1, T2, R>? GetFunc<T1, T2, R>(string name) =>
        Cached(name, () => Bind<Func<T1, T2, R>>(name, fn => (a, b) => First<R>(fn.Call(a, b))!));

    public Func<T1, T2, T3, R>? GetFunc<T1, T2, T3, R>(string name) =>
        Cached(name, () => Bind<Func<T1, T2, T3, R>>(name, fn => (a, b, c) => First<R>(fn.Call(a, b, c))!));

    public Func<T1, T2, T3, T4, R>? GetFunc<T1, T2, T3, T4, R>(string name) =>
        Cached(name, () => Bind<Func<T1, T2, T3, T4, R>>(name, fn => (a, b, c, d) => First<R>(fn.Call(a, b, c, d))!));

    public Func<T1, T2, T3, T4, T5, R>? GetFunc<T1, T2, T3, T4, T5, R>(string name) =>
        Cached(name, () => Bind<Func<T1, T2, T3, T4, T5, R>>(name, fn => (a, b, c, d, e) => First<R>(fn.Call(a, b, c, d, e))!));

    public void CallAction(string name) => Found(GetAction(name), name)?.Invoke();
    public void CallAction<T1>(string name, T1 p1) => Found(GetAction<T1>(name), name)?.Invoke(p1);
    public void CallAction<T1, T2>(string name, T1 p1, T2 p2) => Found(GetAction<T1, T2>(name), name)?.Invoke(p1, p2);
    public void CallAction<T1, T2, T3>(string name, T1 p1, T2 p2, T3 p3) => Found(GetAction<T1, T2, T3>(name), name)?.Invoke(p1, p2, p3);
    public void CallAction<T1, T2, T3, T4>(string name, T1 p1, T2 p2, T3 p3, T4 p4) => Found(GetAction<T1, T2, T3, T4>(name), name)?.Invoke(p1, p2, p3, p4);
    public void CallAction<T1, T2, T3, T4, T5>(string name, T1 p1, T2 p2, T3 p3, T4 p4, T5 p5) => Found(GetAction<T1, T2, T3, T4, T5>(name), name)?.Invoke(p1, p2, p3, p4, p5);

    public R? CallFunc<R>(string name) => Found(GetFunc<R>(name), name) is { } f ? f() : default;
    public R? CallFunc<T1, R>(string name, T1 p1) => Found(GetFunc<T1, R>(name), name) is { } f ? f(p1) : default;
    public R? CallFunc<T1, T2, R>(string name, T1 p1, T2 p2) => Found(GetFunc<T1, T2, R>(name), name) is { } f ? f(p1, p2) : default;
    public R? CallFunc<T1, T2, T3, R>(string name, T1 p1, T2 p2, T3 p3) => Found(GetFunc<T1, T2, T3, R>(name), name) is { } f ? f(p1, p2, p3) : default;
    public R? CallFunc<T1, T2, T3, T4, R>(string name, T1 p1, T2 p2, T3 p3, T4 p4) => Found(GetFunc<T1, T2, T3, T4, R>(name), name) is { } f ? f(p1, p2, p3, p4) : default;
    public R? CallFunc<T1, T2, T3, T4, T5, R>(string name, T1 p1, T2 p2, T3 p3, T4 p4, T5 p5) => Found(GetFunc<T1, T2, T3, T4, T5, R>(name), name) is { } f ? f(p1, p2, p3, p4, p5) : default;

    /// <summary>All results of the Lua function at <paramref name="name"/>; null and an error line when there is none.</summary>
    public object?[]? CallLuaFunction(string name, params object?[]? args)
    {
        if (Env() == null) return null;
        var fn = Found(GetLuaFunction(name), name);
        return fn?.Call(args);
    }

    /// <summary>The first result converted to <typeparamref name="T"/> (int truncates toward zero); default when there is none.</summary>
    public T? CallLuaFunctionEx<T>(string name, params object?[]? args)
    {
        var results = CallLuaFunction(name, args);
        return results is { Length: > 0 } ? ConvertResult<T>(results[0]) : default;
    }

    /// <summary>The first two results converted; each default when missing.</summary>
    public (T1?, T2?) CallLuaFunctionEx<T1, T2>(string name, params object?[]? args)
    {
        var results = CallLuaFunction(name, args);
        if (results == null) return (default, default);
        return (results.Length > 0 ? ConvertResult<T1>(results[0]) : default,
                results.Length > 1 ? ConvertResult<T2>(results[1]) : default);
    }

    /// <summary>Forgets the cached callable of <paramref name="name"/>; the next lookup reads Lua again.</summary>
    public void DisposeDelegate(string name)
    {
        m_CachedDelegates.Remove(name);
        m_LuaEnv?.ForgetFunction(name);
    }

    // ---- others ----

    /// <summary>One collection step of the Lua runtime; unforced at most one per <see cref="_GC_INTERVAL"/> of unscaled time.</summary>
    public void LuaGC(bool force)
    {
        var env = Env();
        if (env == null) return;
        var now = Engine.Core.Time.unscaledTime;
        if (!force && !(now - m_LastGCTime > _GC_INTERVAL)) return;
        env.Step();
        m_LastGCTime = now;
    }

    /// <summary>Host references Lua dropped and not yet released.</summary>
    public int GetRefQueueCount() => m_LuaEnv is { IsDisposed: false } env ? env.pendingReleases : 0;

    /// <summary>The native proxy's callback: hands <paramref name="json"/> to Lua's "NativeInterface.HandleNativeCall"; errors are logged, never passed on.</summary>
    public static void HandleNativeCall(string json)
    {
        var mgr = s_Instance;
        if (mgr == null || !mgr.IsValid())
        {
            EngineLog.Warning("HandleNativeCall() cannot call lua (luaEnv is null): " + json);
            return;
        }
        try
        {
            mgr.CallLuaFunction("NativeInterface.HandleNativeCall", json);
        }
        catch (Exception e)
        {
            EngineLog.Error("HandleNativeCall() call lua error: " + json + " (" + e.Message + ")");
        }
    }

    /// <summary>Hook for reporting calls made without an environment; intentionally quiet.</summary>
    private static void PrintLuaEnvError() { }

    private LuaEnv? Env()
    {
        if (m_LuaEnv is { IsDisposed: false } env) return env;
        PrintLuaEnvError();
        return null;
    }

    private T? Cached<T>(string name, Func<T?> lookup) where T : class
    {
        if (Env() == null) return null;
        if (m_CachedDelegates.TryGetValue(name, out var cached)) return (T?)cached;
        var value = lookup();
        m_CachedDelegates[name] = value;
        return value;
    }

    private TDelegate? Bind<TDelegate>(string name, Func<LuaCallable, TDelegate> adapter) where TDelegate : Delegate
    {
        // A registered adapter (no boxing) wins over the generic closure.
        if (LuaDelegates.IsRegistered(typeof(TDelegate))) return Get<TDelegate>(name);
        var fn = Get<LuaCallable>(name);
        return fn == null ? null : adapter(fn);
    }

    private T? Found<T>(T? callable, string name) where T : class
    {
        if (callable == null && IsValid()) EngineLog.Error("[LuaScriptMgr] cannot find function " + name);
        return callable;
    }

    private static R? First<R>(object?[]? results) => results is { Length: > 0 } ? ConvertResult<R>(results[0]) : default;

    /// <summary>
    /// A Lua value as <typeparamref name="T"/>: int accepts integers (range-checked) and floats (truncated toward
    /// zero); other numeric types convert invariantly; anything else is a plain cast (a mismatch raises).
    /// </summary>
    internal static T? ConvertResult<T>(object? value)
    {
        if (value == null) return default;
        if (value is T t) return t;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (target == typeof(int))
        {
            object boxed = value switch
            {
                long l => checked((int)l),
                double d => checked((int)Math.Truncate(d)),
                _ => throw new InvalidCastException($"Lua value of type {value.GetType().Name} is not a number"),
            };
            return (T)boxed;
        }
        if (value is long or double && target.IsPrimitive && target != typeof(bool) && target != typeof(char))
            return (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        return (T)value;
    }

    private static object? ReadPath(LuaEnv env, string name)
    {
        var parts = name.Split('.');
        object? value = env.Interpreter[parts[0]];
        for (var i = 1; i < parts.Length && value != null; i++)
            value = value is NLua.LuaTable table ? table[parts[i]] : null;
        return value;
    }

    private static string ModuleName(string filename) => filename.Replace(".lua", "", StringComparison.Ordinal).Replace('\\', '/');

    private static string Quote(string module) => module.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal);
}
