using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Lua;

/// <summary>
/// What the binding adds on top of NLua's reflection access for one type (its static or its instance side):
/// hidden members, argument conversions per method name (tables to arrays and lists, numbers to enums,
/// functions to delegates through the registered adapters), result fixes (enums to integers, byte arrays to
/// strings) and the same for fields and properties. Computed once per type and side.
/// </summary>
internal sealed class LuaTypeBinding
{
    private static readonly ConcurrentDictionary<(Type, bool), LuaTypeBinding> Cache = new();
    private static readonly List<Type[][]> Plans = new();
    private static readonly List<MethodInfo> PinnedMethods = new();

    internal static readonly Type[] ElementTypes = [typeof(int), typeof(long), typeof(float), typeof(double), typeof(string), typeof(bool)];

    /// <summary>Lua-visible method name, its conversion plan and whether its results need fixing.</summary>
    /// <remarks><see cref="Pinned"/> is a method id for <see cref="PinnedMethod"/> when the name must call exactly one overload, else -1.</remarks>
    public sealed record Method(string Name, int Plan, bool FixResults, int Pinned);

    public HashSet<string> Hidden { get; } = new(StringComparer.Ordinal);
    public List<Method> Methods { get; } = new();
    public HashSet<string> FixedGets { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> ConvertedSets { get; } = new(StringComparer.Ordinal);

    /// <summary>Lua-visible method names called through their compiled callers (<see cref="LuaMethodCaller"/> ids).</summary>
    public Dictionary<string, int> Calls { get; } = new(StringComparer.Ordinal);

    /// <summary>Lua-visible method names whose arguments are checked by a caller before the library's own call runs.</summary>
    public Dictionary<string, int> Checks { get; } = new(StringComparer.Ordinal);

    /// <summary>Static fields and properties whose written values are checked first (<see cref="LuaMethodCaller"/> value-check ids).</summary>
    public Dictionary<string, int> SetChecks { get; } = new(StringComparer.Ordinal);

    public bool IsEmpty => Hidden.Count == 0 && Methods.Count == 0 && FixedGets.Count == 0 && ConvertedSets.Count == 0 && Calls.Count == 0 && Checks.Count == 0 && SetChecks.Count == 0;

    private readonly Type _type;
    private readonly bool _statics;

    public static LuaTypeBinding For(Type type, bool statics) => Cache.GetOrAdd((type, statics), k => new LuaTypeBinding(k.Item1, k.Item2));

    /// <summary>Forgets computed bindings (after the set of no-export attributes changed).</summary>
    public static void Reset() => Cache.Clear();

    public static Type[][] Plan(int id)
    {
        lock (Plans) return Plans[id];
    }

    public static MethodInfo PinnedMethod(int id)
    {
        lock (PinnedMethods) return PinnedMethods[id];
    }

    private static int Pin(MethodInfo m)
    {
        lock (PinnedMethods)
        {
            PinnedMethods.Add(m);
            return PinnedMethods.Count - 1;
        }
    }

    private static int AddPlan(Type[][] plan)
    {
        lock (Plans)
        {
            Plans.Add(plan);
            return Plans.Count - 1;
        }
    }

    private LuaTypeBinding(Type type, bool statics)
    {
        _type = type;
        _statics = statics;
        var flags = BindingFlags.Public | (statics ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
        // Reflection is the way from one object to every type in the process: Lua gets no type objects, no
        // member or assembly objects, and nothing on such an object should one reach it anyway.
        var closed = IsReflection(type);
        if (!statics) Hidden.Add(nameof(GetType));
        foreach (var m in type.GetMembers(flags))
            if (closed || LuaExports.IsNoExport(m) || IsReflection(MemberType(m))) Hidden.Add(m.Name);

        var all = type.GetMethods(flags);
        var generic = all.Where(m => m.IsGenericMethodDefinition).Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
        var families = all
            .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && !Hidden.Contains(m.Name))
            .GroupBy(m => m.Name, StringComparer.Ordinal);
        foreach (var family in families) AddFamily(family.Key, family.ToList(), generic.Contains(family.Key));

        foreach (var p in type.GetProperties(flags))
        {
            if (Hidden.Contains(p.Name) || p.GetIndexParameters().Length > 0) continue;
            AddMember(p.Name, p.PropertyType, p.CanRead, p.CanWrite);
        }
        foreach (var f in type.GetFields(flags))
        {
            if (Hidden.Contains(f.Name)) continue;
            AddMember(f.Name, f.FieldType, true, !f.IsInitOnly && !f.IsLiteral);
        }
    }

    private void AddMember(string name, Type t, bool canRead, bool canWrite)
    {
        if (canRead && NeedsFix(t)) FixedGets.Add(name);
        if (canWrite && IsConvertible(t)) ConvertedSets[name] = AddPlan([[t]]);
        // The library drops a write of the wrong type without a word; the check logs it instead.
        if (canWrite && LuaMethodCaller.TryRegisterValue(name, _type, !_statics, t) is var id and >= 0) SetChecks[name] = id;
    }

    /// <param name="beside">A generic method shares the name: NLua would try it for arguments it cannot infer
    /// the type parameters from, and fail outside Lua's error handling; a single plain overload is then called exactly.</param>
    private void AddFamily(string name, List<MethodInfo> overloads, bool beside)
    {
        // Overloads that Lua cannot tell apart (they differ only by delegate types) get numbered names and are
        // called exactly, since NLua's own resolution cannot tell such delegates apart either.
        var kept = new List<MethodInfo>();
        for (var i = 0; i < overloads.Count; i++)
        {
            var m = overloads[i];
            if (kept.Any(k => DifferOnlyByDelegates(k, m)))
            {
                var numbered = name + "_" + (i + 1);
                if (TryCall(numbered, [m]) != Route.Called)
                {
                    // Exactly one overload, called by reflection with the arguments read as its parameters.
                    Checks.Remove(numbered);
                    Methods.Add(new Method(numbered, AddPlan(PlanOf([m])), NeedsResultFix(m), Pin(m)));
                }
                continue;
            }
            kept.Add(m);
        }
        var route = TryCall(name, kept);
        if (route == Route.Called) return;
        var renamed = kept.Count < overloads.Count || (beside && kept.Count == 1);
        var needsArgs = kept.Any(m => LuaParameters(m).Any(IsConvertible));
        var needsFix = kept.Any(NeedsResultFix);
        if (needsArgs || needsFix || renamed)
            Methods.Add(new Method(name, AddPlan(PlanOf(kept)), needsFix, renamed && kept.Count == 1 ? Pin(kept[0]) : -1));
    }

    /// <summary>Routes <paramref name="name"/> through a compiled caller when every overload's parameters can be read by it.</summary>
    private enum Route { Library, Checked, Called }

    private Route TryCall(string name, List<MethodInfo> overloads)
    {
        var id = LuaMethodCaller.TryRegister(name, _type, !_statics, overloads, out var checkOnly);
        if (id < 0) return Route.Library;
        if (checkOnly)
        {
            Checks[name] = id;
            return Route.Checked;
        }
        Calls[name] = id;
        return Route.Called;
    }

    private static Type[][] PlanOf(List<MethodInfo> overloads)
    {
        var width = overloads.Max(m => LuaParameters(m).Count());
        var plan = new Type[width][];
        for (var i = 0; i < width; i++)
            plan[i] = overloads.Select(m => LuaParameters(m).ElementAtOrDefault(i)).Where(t => t != null).Distinct().ToArray()!;
        return plan;
    }

    /// <summary>Parameters Lua passes: every one except pure out parameters, by-ref stripped.</summary>
    private static IEnumerable<Type> LuaParameters(MethodInfo m) =>
        m.GetParameters().Where(p => !(p.IsOut && p.ParameterType.IsByRef)).Select(p => Strip(p.ParameterType));

    private static bool DifferOnlyByDelegates(MethodInfo a, MethodInfo b)
    {
        var pa = LuaParameters(a).ToArray();
        var pb = LuaParameters(b).ToArray();
        if (pa.Length != pb.Length) return false;
        var differs = false;
        for (var i = 0; i < pa.Length; i++)
        {
            if (pa[i] == pb[i]) continue;
            if (!IsDelegate(pa[i]) || !IsDelegate(pb[i])) return false;
            differs = true;
        }
        return differs;
    }

    private static bool NeedsResultFix(MethodInfo m) =>
        NeedsFix(m.ReturnType) || m.GetParameters().Any(p => p.ParameterType.IsByRef && NeedsFix(Strip(p.ParameterType)));

    private static Type Strip(Type t) => t.IsByRef ? t.GetElementType()! : t;

    private static Type? MemberType(MemberInfo m) => m switch
    {
        MethodInfo mi => mi.ReturnType,
        PropertyInfo p => p.PropertyType,
        FieldInfo f => f.FieldType,
        EventInfo => null,
        _ => null,
    };

    /// <summary>Type objects, members, assemblies, modules and the rest of System.Reflection (arrays of them too).</summary>
    internal static bool IsReflection(Type? t)
    {
        while (t != null && (t.IsArray || t.IsByRef || t.IsPointer)) t = t.GetElementType();
        if (t == null) return false;
        if (typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t) || typeof(Module).IsAssignableFrom(t)) return true;
        if (t.IsGenericType && t.GetGenericArguments().Any(IsReflection)) return true;
        var ns = t.Namespace;
        return ns != null && (ns == "System.Reflection" || ns.StartsWith("System.Reflection.", StringComparison.Ordinal)
                              || ns == "System.Runtime.Loader");
    }

    internal static bool IsDelegate(Type t) => typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate);

    private static bool NeedsFix(Type t) => t.IsEnum || t == typeof(byte[]);

    internal static Type? ElementOf(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return ElementTypes.Contains(t.GetElementType()) ? t.GetElementType() : null;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            return ElementTypes.Contains(e) ? e : null;
        }
        return null;
    }

    private static bool IsConvertible(Type t) => t.IsEnum || ElementOf(t) != null || IsDelegate(t) || t == typeof(LuaCallable);
}
