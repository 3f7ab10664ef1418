using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;
using KeraLua;
using LuaState = KeraLua.Lua;
using NativeFunction = KeraLua.LuaFunction;

namespace Engine.Lua;

/// <summary>
/// The whitelist of host types Lua can reach. Each exported type is set as a global under its full name
/// ("Game.UI.Panel") and a short alias ("Panel"); there is no general import of CLR types. On every host
/// object (exported or not) members marked with a no-export attribute are unreachable, and the binding
/// converts what NLua does not: Lua tables to <c>T[]</c>/<c>List&lt;T&gt;</c> (int, long, float, double,
/// string, bool; array part 1..#t), numbers to enum parameters, functions to delegates through
/// <see cref="LuaDelegates"/>, and enum and <c>byte[]</c> results to integers and strings.
/// Overloads are resolved by argument count, then Lua types; overloads that differ only by delegate types
/// are reachable under numbered names (<c>AddListener_2</c> for the second declared).
/// No object offers <c>GetType()</c> or any member typed by reflection (see <see cref="LuaTypeBinding"/>).
/// </summary>
public sealed class LuaExports
{
    private static readonly HashSet<Type> NoExportTypes = [typeof(LuaNoExportAttribute), typeof(NLua.LuaHideAttribute)];

    private static readonly NativeFunction DescribeFunction = Describe;
    private static readonly NativeFunction ConvertFunction = ConvertArguments;
    private static readonly NativeFunction FixFunction = FixResults;
    private static readonly NativeFunction InvokeFunction = InvokePinned;
    private static readonly NativeFunction ReportFunction = ReportBadCall;
    private static readonly NativeFunction DispatchFunction = LuaMethodCaller.Dispatch;
    private static readonly NativeFunction CheckFunction = LuaMethodCaller.Check;

    /// <summary>The Lua side of the binding (Resources/HostBinding.lua), run once per state.</summary>
    private static readonly string BindingCode = ReadResource("Engine.Lua.HostBinding.lua");

    private static string ReadResource(string name)
    {
        using var stream = typeof(LuaExports).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"embedded resource {name} is missing");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private readonly LuaHost _host;
    private readonly int _prepareRef;
    private readonly int _setPathRef;
    private readonly int _importRef;
    private readonly HashSet<Type> _exported = new();

    internal LuaExports(LuaHost host, LuaState L)
    {
        _host = host;
        var top = L.GetTop();
        LuaHost.RunSetupChunk(L, BindingCode, "host binding", s =>
        {
            s.PushString("luaNet_indexfunction");
            s.RawGet(LuaRegistry.Index);
            s.GetMetaTable("luaNet_class");
            s.PushCFunction(DescribeFunction);
            s.PushCFunction(ConvertFunction);
            s.PushCFunction(FixFunction);
            s.RawGetInteger(LuaRegistry.Index, host.LuanetRef);
            s.PushCFunction(InvokeFunction);
            s.PushCFunction(ReportFunction);
            s.PushCFunction(DispatchFunction);
            s.PushCFunction(CheckFunction);
        }, 10, 4);
        _importRef = L.Ref(LuaRegistry.Index);
        _setPathRef = L.Ref(LuaRegistry.Index);
        _prepareRef = L.Ref(LuaRegistry.Index);
        // Every per-type metatable NLua creates from now on takes its __index from this registry slot.
        L.PushString("luaNet_indexfunction");
        L.Insert(-2);
        L.RawSet(LuaRegistry.Index);
        L.SetTop(top);
    }

    /// <summary>Makes members carrying <paramref name="attributeType"/> unreachable from Lua, like <see cref="LuaNoExportAttribute"/>.</summary>
    public static void AddNoExportAttribute(Type attributeType)
    {
        lock (NoExportTypes)
        {
            if (NoExportTypes.Add(attributeType)) LuaTypeBinding.Reset();
        }
    }

    internal static bool IsNoExport(MemberInfo m)
    {
        lock (NoExportTypes)
            return m.GetCustomAttributes(true).Any(a => NoExportTypes.Contains(a.GetType()));
    }

    public bool IsExported(Type type) => _exported.Contains(type);

    public IReadOnlyCollection<Type> Exported => _exported;

    public bool Register<T>(string? alias = null) => Register(typeof(T), alias);

    /// <summary>
    /// Exports <paramref name="type"/> under its full name and <paramref name="alias"/> (default: its name).
    /// Enums become tables of integers by member name. Returns false (and logs) when a name is taken by a non-table.
    /// </summary>
    public bool Register(Type type, string? alias = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        var L = _host.State;
        var top = L.GetTop();
        try
        {
            if (type.IsEnum) PushEnumTable(L, type);
            else if (!PushClass(L, type))
            {
                EngineLog.Error($"Lua export of {type.FullName} failed: NLua does not know the type");
                return false;
            }
            var value = L.GetTop();
            var fullName = (type.FullName ?? type.Name).Replace('+', '.');
            alias ??= ShortName(type);
            var ok = SetPath(L, fullName, value);
            if (alias != fullName) ok &= SetPath(L, alias, value);
            if (!ok) EngineLog.Error($"Lua export of {type.FullName}: a name on the path is not a table");
            if (!type.IsEnum) Prepare(L, type);
            _exported.Add(type);
            return ok;
        }
        finally { L.SetTop(top); }
    }

    /// <summary>Exports the math value types with constructors callable as <c>Vector3(1, 2, 3)</c>.</summary>
    public void RegisterValueTypes()
    {
        foreach (var t in new[]
                 {
                     typeof(Engine.Mathematics.Vector2), typeof(Engine.Mathematics.Vector3), typeof(Engine.Mathematics.Vector4),
                     typeof(Engine.Mathematics.Vector2Int), typeof(Engine.Mathematics.Vector3Int), typeof(Engine.Mathematics.Color),
                     typeof(Engine.Mathematics.Color32), typeof(Engine.Mathematics.Rect), typeof(Engine.Mathematics.Quaternion),
                     typeof(Engine.Mathematics.Matrix4x4),
                 })
            Register(t);
    }

    private static string ShortName(Type t)
    {
        var n = t.Name;
        var tick = n.IndexOf('`');
        return tick < 0 ? n : n[..tick];
    }

    private static void PushEnumTable(LuaState L, Type type)
    {
        L.NewTable();
        foreach (var name in Enum.GetNames(type))
        {
            L.PushInteger(Convert.ToInt64(Enum.Parse(type, name), System.Globalization.CultureInfo.InvariantCulture));
            L.SetField(-2, name);
        }
    }

    private bool PushClass(LuaState L, Type type)
    {
        L.RawGetInteger(LuaRegistry.Index, _importRef);
        L.PushString(type.Assembly.GetName().Name ?? "");
        L.PushString(type.FullName ?? type.Name);
        if (L.PCall(2, 1, 0) != LuaStatus.OK || L.Type(-1) != LuaType.UserData)
        {
            L.Pop(1);
            return false;
        }
        return true;
    }

    private bool SetPath(LuaState L, string path, int valueIndex)
    {
        L.RawGetInteger(LuaRegistry.Index, _setPathRef);
        L.PushString(path);
        L.PushCopy(valueIndex);
        var ok = L.PCall(2, 1, 0) == LuaStatus.OK && L.ToBoolean(-1);
        L.Pop(1);
        return ok;
    }

    /// <summary>Makes the instance side bind on its first write as well as its first read, when a sample object can be made.</summary>
    private void Prepare(LuaState L, Type type)
    {
        // The static side binds on first use: every read and write of a class goes through the binding's own
        // metamethods, which look the type up then. An object's reads do too, but its writes reach the library's
        // own function until the type is bound: a sample object gives the type its metatable now, and the
        // binding routes the first write through itself.
        object? sample = null;
        try
        {
            if (!type.IsAbstract && !type.IsInterface && !type.ContainsGenericParameters && !typeof(Delegate).IsAssignableFrom(type))
                sample = type.IsValueType ? Activator.CreateInstance(type) : RuntimeHelpers.GetUninitializedObject(type);
        }
        catch (Exception) { sample = null; }
        if (sample != null) RunPrepare(L, type, () => _host.Interpreter.Push(sample));
    }

    private void RunPrepare(LuaState L, Type type, Action push)
    {
        L.RawGetInteger(LuaRegistry.Index, _prepareRef);
        push();
        if (L.PCall(1, 0, 0) == LuaStatus.OK) return;
        EngineLog.Warning($"Lua export of {type.FullName}: {L.ToString(-1, true)}");
        L.Pop(1);
    }

    // ---- native halves of the binding; none of them lets an exception reach Lua ----

    /// <summary>
    /// (name, message): logs a call whose arguments fit no overload, with the script's place and traceback. The
    /// line is written from the main-thread queue: a failed overload match leaves the runtime unable to walk the
    /// stack until the Lua call returns, and log listeners may capture stacks.
    /// </summary>
    private static int ReportBadCall(IntPtr state)
    {
        try
        {
            var L = LuaState.FromIntPtr(state);
            var name = L.ToString(1, false) ?? "?";
            var message = L.ToString(2, false) ?? "";
            L.Where(2);
            var where = L.ToString(-1, false) ?? "";
            L.Pop(1);
            L.Traceback(L, null, 2);
            var trace = L.ToString(-1, false) ?? "";
            L.Pop(1);
            var text = $"{where}Lua call of {name}: {message}; nil returned";
            MainThread.Post(() => EngineLog.Write(LogKind.Error, text, trace));
        }
        catch (Exception)
        {
            // nothing may cross back into Lua
        }
        return 0;
    }

    private static LuaHost? HostOf(IntPtr p) => LuaHost.HostOfState(p);

    /// <summary>describe(o): the binding table for the class or object <c>o</c>, or false when it needs none.</summary>
    private static int Describe(IntPtr p)
    {
        var L = LuaState.FromIntPtr(p);
        try
        {
            var host = HostOf(p);
            var o = host == null ? null : LuaValues.ReadObject(host, L, 1);
            LuaTypeBinding? b = o switch
            {
                null => null,
                NLua.ProxyType pt => LuaTypeBinding.For(pt.UnderlyingSystemType, true),
                _ => LuaTypeBinding.For(o.GetType(), false),
            };
            if (b == null || b.IsEmpty)
            {
                L.PushBoolean(false);
                return 1;
            }
            L.NewTable();
            L.NewTable();
            foreach (var h in b.Hidden) { L.PushBoolean(true); L.SetField(-2, h); }
            L.SetField(-2, "hidden");
            L.NewTable();
            foreach (var m in b.Methods)
            {
                L.NewTable();
                L.PushInteger(m.Plan);
                L.SetField(-2, "plan");
                L.PushBoolean(m.FixResults);
                L.SetField(-2, "fix");
                if (m.Pinned >= 0)
                {
                    L.PushInteger(m.Pinned);
                    L.SetField(-2, "pinned");
                }
                L.SetField(-2, m.Name);
            }
            L.SetField(-2, "methods");
            L.NewTable();
            foreach (var g in b.FixedGets) { L.PushBoolean(true); L.SetField(-2, g); }
            L.SetField(-2, "get");
            L.NewTable();
            foreach (var s in b.ConvertedSets) { L.PushInteger(s.Value); L.SetField(-2, s.Key); }
            L.SetField(-2, "set");
            L.NewTable();
            foreach (var c in b.Calls) { L.PushInteger(c.Value); L.SetField(-2, c.Key); }
            L.SetField(-2, "calls");
            L.NewTable();
            foreach (var c in b.Checks) { L.PushInteger(c.Value); L.SetField(-2, c.Key); }
            L.SetField(-2, "checks");
            L.NewTable();
            foreach (var c in b.SetChecks) { L.PushInteger(c.Value); L.SetField(-2, c.Key); }
            L.SetField(-2, "setchecks");
            L.NewTable();
            L.SetField(-2, "shims");
            return 1;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "Lua binding describe");
            L.SetTop(1);
            L.PushBoolean(false);
            return 1;
        }
    }

    /// <summary>conv(plan, ...): the arguments converted for the parameter types of the plan's overloads.</summary>
    private static int ConvertArguments(IntPtr p)
    {
        var L = LuaState.FromIntPtr(p);
        var n = L.GetTop() - 1;
        try
        {
            var host = HostOf(p);
            var plan = LuaTypeBinding.Plan((int)L.ToInteger(1));
            if (!L.CheckStack(n + 8)) return 0;
            for (var i = 0; i < n; i++)
            {
                var index = i + 2;
                if (host == null || i >= plan.Length || !LuaConversion.TryConvert(host, L, index, plan[i])) L.PushCopy(index);
            }
            return n;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "Lua binding conversion");
            L.SetTop(n + 1);
            L.Remove(1);
            return n;
        }
    }

    /// <summary>
    /// invoke(id, self, ...): calls exactly one overload by reflection; returns true and the results (return value,
    /// then by-ref values), or false and the error text for Lua to raise.
    /// </summary>
    private static int InvokePinned(IntPtr p)
    {
        var L = LuaState.FromIntPtr(p);
        try
        {
            var host = HostOf(p) ?? throw new InvalidOperationException("no Lua host for this state");
            var method = LuaTypeBinding.PinnedMethod((int)L.ToInteger(1));
            var ps = method.GetParameters();
            var args = new object?[ps.Length];
            var next = 3;
            for (var i = 0; i < ps.Length; i++)
            {
                if (ps[i].IsOut && ps[i].ParameterType.IsByRef) continue;
                var t = ps[i].ParameterType.IsByRef ? ps[i].ParameterType.GetElementType()! : ps[i].ParameterType;
                args[i] = LuaConversion.ReadAs(host, L, next++, t);
            }
            var target = method.IsStatic ? null : LuaValues.ReadObject(host, L, 2);
            object? result;
            try { result = method.Invoke(target, args); }
            catch (TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
            L.PushBoolean(true);
            var n = 1;
            if (method.ReturnType != typeof(void)) { LuaValues.Push(host, L, result); n++; }
            for (var i = 0; i < ps.Length; i++)
                if (ps[i].ParameterType.IsByRef) { LuaValues.Push(host, L, args[i]); n++; }
            return n;
        }
        catch (Exception e)
        {
            L.PushBoolean(false);
            L.PushString($"{e.GetType().FullName}: {e.Message}");
            return 2;
        }
    }

    /// <summary>fix(...): enum values become integers and byte arrays strings; everything else passes unchanged.</summary>
    private static int FixResults(IntPtr p)
    {
        var L = LuaState.FromIntPtr(p);
        var n = L.GetTop();
        try
        {
            var host = HostOf(p);
            if (!L.CheckStack(n + 4)) return n;
            for (var i = 1; i <= n; i++)
            {
                if (host == null || L.Type(i) != LuaType.UserData) { L.PushCopy(i); continue; }
                switch (LuaValues.ReadObject(host, L, i))
                {
                    case Enum e: L.PushInteger(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
                    case byte[] bytes: L.PushBuffer(bytes); break;
                    default: L.PushCopy(i); break;
                }
            }
            return n;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "Lua binding result fix");
            L.SetTop(n);
            return n;
        }
    }
}
