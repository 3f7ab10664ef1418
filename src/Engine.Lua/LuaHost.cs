using System.Collections.Concurrent;
using System.Text;
using Engine.Core;
using KeraLua;
using NLua.Exceptions;
using LuaState = KeraLua.Lua;
using NativeFunction = KeraLua.LuaFunction;

namespace Engine.Lua;

/// <summary>
/// The one Lua 5.4 state of the application. Standard libraries without file, process and environment access;
/// modules come only from <see cref="ChunkLookup"/>; every call into Lua runs protected with a traceback handler.
/// Main thread only; other threads post. <see cref="Dispose"/> makes every outstanding handle inert.
/// </summary>
public sealed class LuaHost : IDisposable, ILuaCalls
{
    private static readonly ConcurrentDictionary<IntPtr, LuaHost> Hosts = new();
    private static int _lastGeneration;

    // Native callbacks are rooted here for the life of the process: Lua keeps raw pointers to them.
    private static readonly NativeFunction FindChunkFunction = FindChunk;

    private const string SetupCode = """
        local find = ...
        local preload = package.searchers[1]
        for i = #package.searchers, 1, -1 do package.searchers[i] = nil end
        package.searchers[1] = preload
        package.searchers[2] = function(name)
          local loader, extra, failed = find(name)
          if failed then
            error(string.format("error loading module '%s' from '%s':\n\t%s", name, extra, failed), 0)
          end
          return loader, extra
        end
        package.path, package.cpath, package.loadlib, package.searchpath = nil, nil, nil, nil
        io, dofile, loadfile = nil, nil, nil
        -- load stays, for text only: precompiled chunks are not verified by the VM and could corrupt it.
        local raw_load = load
        load = function(chunk, name, _, env) return raw_load(chunk, name, "t", env) end
        os.execute, os.remove, os.rename, os.exit, os.getenv, os.tmpname = nil, nil, nil, nil, nil, nil
        local private_luanet = luanet
        luanet = nil
        local ids = setmetatable({}, { __mode = "k" })
        local next_id = 0
        local function function_id(f)
          local id = ids[f]
          if id == nil then next_id = next_id + 1; id = next_id; ids[f] = id end
          return id
        end
        local function resolve(path)
          local v = _G
          for part in string.gmatch(path, "[^.]+") do
            if type(v) ~= "table" then return nil end
            v = v[part]
            if v == nil then return nil end
          end
          return v
        end
        return debug.traceback, resolve, function_id, private_luanet
        """;

    private NLua.Lua? _lua;
    private LuaState? _state;
    private readonly IntPtr _handle;
    private int _generation;
    private readonly int _tracebackRef;
    private readonly int _resolveRef;
    private readonly int _functionIdRef;
    private readonly int _luanetRef;
    private readonly Dictionary<string, LuaCallable> _functionCache = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(int Reference, int Generation)> _releases = new();
    private int _releasePosted;
    private LuaCallable? _update;
    private LuaCallable? _lateUpdate;
    private readonly Func<LuaState, int, object?>? _readValue;

    private LuaHost(Func<string, byte[]?>? chunkLookup)
    {
        ChunkLookup = chunkLookup;
        // NLua's own traceback option leaves the handler on the stack after every call (one slot per call);
        // the host installs its own handler on each of its calls instead.
        _lua = new NLua.Lua { UseTraceback = false };
        _state = _lua.State;
        _state.Encoding = Encoding.UTF8;
        _handle = _state.Handle;
        _generation = Interlocked.Increment(ref _lastGeneration);
        Hosts[_handle] = this;

        var top = _state.GetTop();
        RunSetupChunk(_state, SetupCode, "host setup", L => L.PushCFunction(FindChunkFunction), 1, 4);
        _luanetRef = _state.Ref(LuaRegistry.Index);
        _functionIdRef = _state.Ref(LuaRegistry.Index);
        _resolveRef = _state.Ref(LuaRegistry.Index);
        _tracebackRef = _state.Ref(LuaRegistry.Index);
        _state.SetTop(top);
        _readValue = BindValueReader(_lua);
        Exports = new LuaExports(this, _state);
        LuaSandbox.Lock(_state);
        LuaFunctionIdentity.EnsureRegistered();
    }

    /// <summary>Creates a host whose <c>require</c> asks <paramref name="chunkLookup"/> for module bytes.</summary>
    public static LuaHost Create(Func<string, byte[]?>? chunkLookup = null) => new(chunkLookup);

    /// <summary>
    /// Source of module text for <c>require</c>: called with the module name with "." turned into "/"
    /// ("ui.Main" asks for "ui/Main"); null means not found. Chunks are loaded as text only.
    /// </summary>
    public Func<string, byte[]?>? ChunkLookup { get; set; }

    /// <summary>Text <c>require</c> shows for a module the lookup does not have (5.4 prefixes it with "\n\t").</summary>
    public Func<string, string> MissText { get; set; } = path => $"no chunk '{path}' in the host's chunk source";

    /// <summary>Receives <see cref="RaiseEvent"/> calls; installed by the game's event controller. Null drops events.</summary>
    public Action<string, object?, object?>? EventRaiser { get; set; }

    public bool IsDisposed => _state == null;

    /// <summary>The whitelist of host types Lua can reach, and the conversions of the binding.</summary>
    public LuaExports Exports { get; }

    /// <summary>Changes when the host is disposed; handles carry the value they were made with.</summary>
    public int Generation => _generation;

    /// <summary>The NLua interpreter, for the binding layer. Throws after dispose.</summary>
    public NLua.Lua Interpreter => _lua ?? throw new ObjectDisposedException(nameof(LuaHost));

    /// <summary>
    /// The value at <paramref name="index"/> of the main stack as the binding library's translator reads it. Its
    /// public read (push a copy, pop) gathers every popped value into a fresh list and array, three allocations
    /// per host argument; the translator's own single-value read is used instead when this version of the
    /// library has it.
    /// </summary>
    internal object? ReadMainStackValue(int index)
    {
        if (_readValue != null) return _readValue(State, index);
        var L = State;
        L.PushCopy(index);
        return Interpreter.Pop();
    }

    private static Func<LuaState, int, object?>? BindValueReader(NLua.Lua lua)
    {
        const System.Reflection.BindingFlags Any = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        try
        {
            var translator = typeof(NLua.Lua).GetProperty("Translator", Any)?.GetValue(lua);
            var read = typeof(NLua.ObjectTranslator).GetMethod("GetObject", Any, [typeof(LuaState), typeof(int)]);
            if (translator == null || read == null || read.ReturnType != typeof(object)) return null;
            return read.CreateDelegate<Func<LuaState, int, object?>>(translator);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The raw Lua state, for hand-written native functions. Throws after dispose.</summary>
    public LuaState State => _state ?? throw new ObjectDisposedException(nameof(LuaHost));

    /// <summary>Function handles dropped by .NET and not yet handed back to Lua (released on the main thread).</summary>
    public int pendingReleases => _releases.Count;

    /// <summary>Lua heap in kilobytes, as <c>collectgarbage("count")</c>.</summary>
    public double MemoryKB
    {
        get
        {
            if (_state == null) return 0;
            return _state.GarbageCollector(LuaGC.Count, 0) + _state.GarbageCollector(LuaGC.Countb, 0) / 1024.0;
        }
    }

    /// <summary>Runs <paramref name="code"/> as a chunk named "@" + <paramref name="chunkName"/>; returns all its results.</summary>
    /// <exception cref="LuaScriptException">Compile or run-time error; the message carries the traceback.</exception>
    public object?[] DoString(string code, string chunkName = "chunk")
    {
        var L = State;
        var top = L.GetTop();
        L.RawGetInteger(LuaRegistry.Index, _tracebackRef);
        if (L.LoadBuffer(Encoding.UTF8.GetBytes(code), "@" + chunkName, "t") != LuaStatus.OK || L.PCall(0, LuaValues.MultipleResults, top + 1) != LuaStatus.OK)
        {
            var e = ErrorFromStack(L);
            L.SetTop(top);
            throw e;
        }
        return LuaValues.PopResults(this, L, top + 2, top);
    }

    /// <summary>
    /// The Lua function at a global name or dotted path ("UIManager.UICallFunc"), resolved table by table;
    /// null when any step is missing or not a table, or the value is not a function. Hits are cached per name.
    /// </summary>
    public LuaCallable? GetFunction(string path)
    {
        if (_state == null || string.IsNullOrEmpty(path)) return null;
        if (_functionCache.TryGetValue(path, out var cached) && cached.IsValid) return cached;
        var fn = ResolveFunction(path);
        if (fn != null) _functionCache[path] = fn;
        return fn;
    }

    /// <summary>The function at <paramref name="path"/> as it is now, bypassing and leaving the per-name cache; null on a miss.</summary>
    public LuaCallable? LookupFunction(string path) =>
        _state == null || string.IsNullOrEmpty(path) ? null : ResolveFunction(path);

    /// <summary>Forgets the cached lookup of one name (the per-frame handles too when it names them).</summary>
    public void ForgetFunction(string path)
    {
        _functionCache.Remove(path);
        if (path == "Update") _update = null;
        else if (path == "LateUpdate") _lateUpdate = null;
    }

    /// <summary>Forgets the cached lookups (after Lua replaced globals).</summary>
    public void ClearFunctionCache()
    {
        _functionCache.Clear();
        _update = null;
        _lateUpdate = null;
    }

    /// <summary>The function at <paramref name="path"/> as a delegate made by the registered adapter; null on a miss.</summary>
    public TDelegate? GetDelegate<TDelegate>(string path) where TDelegate : Delegate
    {
        var fn = GetFunction(path);
        return fn == null ? null : LuaDelegates.Create<TDelegate>(fn);
    }

    /// <summary>Calls the function at <paramref name="path"/>; null when there is none.</summary>
    public object?[]? Call(string path, params object?[] args) => GetFunction(path)?.Call(args);

    public void RaiseEvent(string eventName, object? arg1 = null, object? arg2 = null) => EventRaiser?.Invoke(eventName, arg1, arg2);

    /// <summary>Calls the Lua global <c>Update(dt, unscaledDt)</c> if it exists. No allocation per call.</summary>
    public void Update(float dt, float unscaledDt)
    {
        var fn = _update ??= GetFunction("Update");
        if (fn == null || _state == null) return;
        var L = _state;
        var top = L.GetTop();
        L.RawGetInteger(LuaRegistry.Index, _tracebackRef);
        L.RawGetInteger(LuaRegistry.Index, fn.Reference);
        L.PushNumber(dt);
        L.PushNumber(unscaledDt);
        var status = L.PCall(2, 0, top + 1);
        if (status != LuaStatus.OK) ReportError(top, "Update");
        L.SetTop(top);
    }

    /// <summary>Calls the Lua global <c>LateUpdate()</c> if it exists. No allocation per call.</summary>
    public void LateUpdate()
    {
        var fn = _lateUpdate ??= GetFunction("LateUpdate");
        if (fn == null || _state == null) return;
        var L = _state;
        var top = L.GetTop();
        L.RawGetInteger(LuaRegistry.Index, _tracebackRef);
        L.RawGetInteger(LuaRegistry.Index, fn.Reference);
        var status = L.PCall(0, 0, top + 1);
        if (status != LuaStatus.OK) ReportError(top, "LateUpdate");
        L.SetTop(top);
    }

    /// <summary>One incremental garbage-collection step, then the hand-back of released handles.</summary>
    public void Step()
    {
        if (_state == null) return;
        _state.GarbageCollector(LuaGC.Step, 0);
        DrainReleases();
    }

    /// <summary>Hands back to Lua the references of handles that .NET dropped. Main thread only.</summary>
    public int DrainReleases()
    {
        Volatile.Write(ref _releasePosted, 0);
        var n = 0;
        while (_releases.TryDequeue(out var r))
        {
            if (_state != null && r.Generation == _generation) _state.Unref(LuaRegistry.Index, r.Reference);
            n++;
        }
        return n;
    }

    public void Dispose()
    {
        if (_state == null) return;
        _generation = Interlocked.Increment(ref _lastGeneration);
        Hosts.TryRemove(_handle, out _);
        _functionCache.Clear();
        _update = _lateUpdate = null;
        while (_releases.TryDequeue(out _)) { }
        _state = null;
        var lua = _lua;
        _lua = null;
        lua?.Dispose();
    }

    // ---- internals used by handles ----

    internal bool IsLive(int generation) => _state != null && generation == _generation;

    internal LuaState? LiveState => _state;

    internal int TracebackRef => _tracebackRef;

    internal int FunctionIdRef => _functionIdRef;

    internal int LuanetRef => _luanetRef;

    /// <summary>Called from finalizers on any thread: queues the reference and asks the main thread to drain.</summary>
    internal void QueueRelease(int reference, int generation)
    {
        if (generation != _generation) return;
        _releases.Enqueue((reference, generation));
        if (Interlocked.Exchange(ref _releasePosted, 1) == 0) MainThread.Post(() => DrainReleases());
    }

    /// <summary>Makes a handle for the value on top of the stack (popped).</summary>
    internal LuaCallable NewCallable(LuaState L)
    {
        var reference = L.Ref(LuaRegistry.Index);
        return new LuaCallable(this, reference, _generation);
    }

    /// <summary>Turns the error value on top of the stack into an exception (does not pop).</summary>
    internal LuaScriptException ErrorFromStack(LuaState L)
    {
        if (L.Type(-1) == LuaType.String) return new LuaScriptException(L.ToString(-1, false), string.Empty);
        var lua = _lua;
        if (lua != null)
        {
            L.PushCopy(-1);
            var err = lua.Pop();
            if (err is LuaScriptException lse) return lse;
            if (err is Exception ex) return new LuaScriptException(ex, string.Empty);
            if (err != null) return new LuaScriptException(err.ToString() ?? "Lua error", string.Empty);
        }
        return new LuaScriptException("Unknown Lua error", string.Empty);
    }

    private void ReportError(int top, string what)
    {
        var L = _state!;
        var e = ErrorFromStack(L);
        L.SetTop(top);
        EngineLog.Exception(e, "Lua " + what);
    }

    private LuaCallable? ResolveFunction(string path)
    {
        var L = _state!;
        var top = L.GetTop();
        L.RawGetInteger(LuaRegistry.Index, _tracebackRef);
        L.RawGetInteger(LuaRegistry.Index, _resolveRef);
        L.PushString(path);
        if (L.PCall(1, 1, top + 1) != LuaStatus.OK)
        {
            EngineLog.Warning($"Lua lookup of '{path}' failed: {L.ToString(-1, false)}");
            L.SetTop(top);
            return null;
        }
        LuaCallable? result = null;
        if (L.Type(-1) == LuaType.Function) result = NewCallable(L);
        L.SetTop(top);
        return result;
    }

    private static readonly System.Reflection.FieldInfo? LuaBaseOwner =
        typeof(NLua.LuaBase).GetField("_lua", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

    /// <summary>The live host an NLua handle belongs to, or null.</summary>
    internal static LuaHost? OwnerOf(NLua.LuaBase handle)
    {
        if (LuaBaseOwner?.GetValue(handle) is not NLua.Lua lua) return null;
        foreach (var host in Hosts.Values)
            if (ReferenceEquals(host._lua, lua)) return host;
        return null;
    }

    /// <summary>Runs one of the host's own set-up chunks with the arguments <paramref name="pushArgs"/> pushes.</summary>
    internal static void RunSetupChunk(LuaState L, string code, string name, Action<LuaState> pushArgs, int nargs, int nresults)
    {
        if (L.LoadString(code, "=" + name) != LuaStatus.OK)
            throw new InvalidOperationException($"Lua {name} failed to compile: {L.ToString(-1, false)}");
        pushArgs(L);
        if (L.PCall(nargs, nresults, 0) != LuaStatus.OK)
            throw new InvalidOperationException($"Lua {name} failed: {L.ToString(-1, false)}");
    }

    internal static LuaHost? HostOfState(IntPtr statePtr)
    {
        if (Hosts.TryGetValue(statePtr, out var host)) return host;
        var main = LuaState.FromIntPtr(statePtr)?.MainThread;
        return main != null && Hosts.TryGetValue(main.Handle, out host) ? host : null;
    }

    /// <summary>
    /// Native half of the host searcher: (loader, chunk name) on success, the miss text on a miss, and
    /// (nil, chunk name, message) when the chunk does not compile. Never lets an exception reach Lua.
    /// </summary>
    private static int FindChunk(IntPtr statePtr)
    {
        var L = LuaState.FromIntPtr(statePtr);
        try
        {
            var host = HostOfState(statePtr);
            var module = L.ToString(1, false) ?? "";
            var path = module.Replace('.', '/');
            byte[]? bytes = null;
            if (host?.ChunkLookup is { } lookup)
            {
                try { bytes = lookup(path); }
                catch (Exception e) { EngineLog.Exception(e, "Lua chunk lookup"); }
            }
            if (bytes == null)
            {
                L.PushString(host != null ? host.MissText(path) : $"no chunk '{path}'");
                return 1;
            }
            var fileName = path + ".lua";
            if (L.LoadBuffer(bytes, "@" + fileName, "t") != LuaStatus.OK)
            {
                var message = L.ToString(-1, false);
                L.Pop(1);
                L.PushNil();
                L.PushString(fileName);
                L.PushString(message);
                return 3;
            }
            L.PushString(fileName);
            return 2;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "Lua chunk searcher");
            L.PushString("host searcher failed: " + e.Message);
            return 1;
        }
    }
}
