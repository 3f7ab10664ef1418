using System.Linq.Expressions;
using System.Reflection;
using Engine.Core;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Engine.Lua;

/// <summary>
/// The call path of one Lua-visible method name of a host type: its overloads, each with a caller compiled on
/// first use that reads the Lua arguments straight off the stack, calls the method and pushes the results (no
/// reflection per call). The overload is picked by argument count, then by whether each Lua value fits its
/// parameter (in declaration order, as the binding always did). A call no overload fits is logged with the
/// script's place and answers nil; an exception of the called code becomes a Lua error the script can catch.
/// Nothing thrown here ever crosses into Lua.
/// </summary>
internal sealed class LuaMethodCaller
{
    private static LuaMethodCaller[] _all = [];
    private static readonly object Gate = new();

    private readonly string _name;
    private readonly bool _instance;
    private readonly Type _declaring;
    private readonly Overload[] _overloads;
    private readonly bool _value;   // checks a value written to a field or property, not a call

    private LuaMethodCaller(string name, Type declaring, bool instance, Overload[] overloads, bool value = false)
    {
        _value = value;
        _name = name;
        _declaring = declaring;
        _instance = instance;
        _overloads = overloads;
    }

    /// <summary>
    /// The id of a caller for <paramref name="methods"/> (all instance or all static). When one of them takes a
    /// parameter this path cannot read itself (one typed as Delegate or MulticastDelegate),
    /// <paramref name="checkOnly"/> is set: the caller then only checks that some overload fits before the
    /// binding library's own call runs (a wrong-typed value never reaches it). −1 when nothing can be checked.
    /// </summary>
    public static int TryRegister(string name, Type declaring, bool instance, IReadOnlyList<MethodInfo> methods, out bool checkOnly)
    {
        checkOnly = false;
        var overloads = new Overload[methods.Count];
        for (var i = 0; i < methods.Count; i++)
        {
            var o = Overload.TryCreate(methods[i]);
            if (o == null) return -1;
            checkOnly |= !o.compiles;
            overloads[i] = o;
        }
        if (overloads.Length == 0) return -1;
        return Add(new LuaMethodCaller(name, declaring, instance, overloads));
    }

    /// <summary>
    /// The id of a check for values written to the field or property <paramref name="name"/> of type
    /// <paramref name="valueType"/> (used through <see cref="Check"/>; a value that does not fit is logged and not
    /// written). −1 when the type is one this path cannot judge.
    /// </summary>
    public static int TryRegisterValue(string name, Type declaring, bool instance, Type valueType)
    {
        var o = Overload.ForValue(valueType);
        return o == null ? -1 : Add(new LuaMethodCaller(name, declaring, instance, [o], true));
    }

    private static int Add(LuaMethodCaller c)
    {
        lock (Gate)
        {
            var next = new LuaMethodCaller[_all.Length + 1];
            _all.CopyTo(next, 0);
            next[^1] = c;
            _all = next;
            return next.Length - 1;
        }
    }

    /// <summary>
    /// dispatch(id, [self,] ...): true and the results, or false and the error text of the called code (the Lua
    /// side raises it). A call that fits no overload is logged and answers true, nil.
    /// </summary>
    internal static int Dispatch(IntPtr p)
    {
        var L = LuaState.FromIntPtr(p);
        var top = L.GetTop();
        LuaHost? host = null;
        try
        {
            host = LuaHost.HostOfState(p) ?? throw new InvalidOperationException("no Lua host for this state");
            var all = _all;
            var id = L.IsInteger(1) ? L.ToInteger(1) : -1;
            if ((ulong)id >= (ulong)all.Length) throw new InvalidOperationException("unknown host method");
            return all[id].Call(host, L, top);
        }
        catch (Exception e)
        {
            L.SetTop(top);
            L.PushBoolean(false);
            // The exception itself is the error value, as for every host call: a script sees its text, the
            // host that ran the script gets it back as the inner exception.
            try
            {
                if (host != null) LuaValues.PushObject(host, L, e);
                else L.PushString($"{e.GetType().FullName}: {e.Message}");
            }
            catch (Exception)
            {
                L.SetTop(top + 1);
                L.PushString($"{e.GetType().FullName}: {e.Message}");
            }
            return 2;
        }
    }

    /// <summary>check(id, [self,] ...): true when some overload fits the arguments; otherwise logs the call and answers false.</summary>
    internal static int Check(IntPtr p)
    {
        var L = LuaState.FromIntPtr(p);
        var top = L.GetTop();
        try
        {
            var host = LuaHost.HostOfState(p) ?? throw new InvalidOperationException("no Lua host for this state");
            var all = _all;
            var id = L.IsInteger(1) ? L.ToInteger(1) : -1;
            if ((ulong)id >= (ulong)all.Length) throw new InvalidOperationException("unknown host method");
            var c = all[id];
            var first = c._instance ? 3 : 2;
            var count = top - first + 1;
            var fits = count >= 0 && (!c._instance || c._declaring.IsInstanceOfType(L.Type(2) == LuaType.UserData ? LuaValues.ReadObject(host, L, 2) : null));
            if (fits)
            {
                fits = false;
                foreach (var o in c._overloads)
                    if (o.Fits(host, L, first, count)) { fits = true; break; }
            }
            if (!fits)
            {
                c.BadCall(L, top);
                L.SetTop(top);
            }
            L.PushBoolean(fits);
            return 1;
        }
        catch (Exception)
        {
            L.SetTop(top);
            L.PushBoolean(false);
            return 1;
        }
    }

    private int Call(LuaHost host, LuaState L, int top)
    {
        // Lua arguments start at 2 (after the id); an instance call's first one is the object.
        var first = _instance ? 3 : 2;
        var count = top - first + 1;
        if (count < 0 || !L.CheckStack(8)) return BadCall(L, top);
        object? self = null;
        if (_instance)
        {
            self = L.Type(2) == LuaType.UserData ? LuaValues.ReadObject(host, L, 2) : null;
            if (!_declaring.IsInstanceOfType(self)) return BadCall(L, top);
        }
        foreach (var o in _overloads)
        {
            if (!o.Fits(host, L, first, count)) continue;
            L.PushBoolean(true);
            int pushed;
            try
            {
                pushed = o.Invoke(host, L, self, first, count);
            }
            catch (LuaArgumentMismatch)
            {
                L.SetTop(top);
                return BadCall(L, top);
            }
            return 1 + pushed;
        }
        return BadCall(L, top);
    }

    private int BadCall(LuaState L, int top)
    {
        var types = new System.Text.StringBuilder();
        for (var i = _instance ? 3 : 2; i <= top; i++)
        {
            if (types.Length > 0) types.Append(", ");
            types.Append(L.TypeName(L.Type(i)));
        }
        L.SetTop(top);
        if (_value) Report(L, _name, $"Invalid value for {_declaring.Name}.{_name} ({types})", "not written");
        else Report(L, _name, $"Invalid arguments to method call {_declaring.Name}.{_name}({types})");
        L.PushBoolean(true);
        L.PushNil();
        return 2;
    }

    /// <summary>Logs a call that fits no overload with the script's place and traceback (written from the main-thread queue).</summary>
    internal static void Report(LuaState L, string name, string message, string outcome = "nil returned")
    {
        try
        {
            L.Where(2);
            var where = L.ToString(-1, false) ?? "";
            L.Pop(1);
            L.Traceback(L, null, 2);
            var trace = L.ToString(-1, false) ?? "";
            L.Pop(1);
            var text = $"{where}Lua call of {name}: {message}; {outcome}";
            MainThread.Post(() => EngineLog.Write(LogKind.Error, text, trace));
        }
        catch (Exception)
        {
            // nothing may cross back into Lua
        }
    }

    // ---- one overload ---------------------------------------------------------------------------------------

    private delegate int Invoker(LuaHost host, LuaState L, object? self, int first, int count);

    private sealed class Overload
    {
        private readonly MethodInfo? _method;   // null for a value check
        private readonly Param[] _params;   // Lua-visible parameters in order
        private readonly int _required;
        private readonly bool _variadic;
        private readonly Param _rest;   // the element of a parameter array
        private Invoker? _invoke;

        /// <summary>False when only the fit can be checked here (the binding library makes the call).</summary>
        public readonly bool compiles;

        private Overload(MethodInfo? m, Param[] ps, int required, bool variadic, Param rest, bool compiles)
        {
            _rest = rest;
            _method = m;
            _params = ps;
            _required = required;
            _variadic = variadic;
            this.compiles = compiles;
        }

        /// <summary>A single required parameter of type <paramref name="t"/>, only ever checked.</summary>
        public static Overload? ForValue(Type t)
        {
            var kind = KindOf(t);
            return kind is Kind.Unsupported or Kind.Any ? null : new Overload(null, [new Param(t, kind)], 1, false, default, false);
        }

        public static Overload? TryCreate(MethodInfo m)
        {
            if (m.IsGenericMethodDefinition || m.ContainsGenericParameters || m.ReturnType.IsByRef || m.ReturnType.IsPointer) return null;
            var list = new List<Param>();
            var required = 0;
            var compiles = true;
            var variadic = false;
            Param rest = default;
            foreach (var p in m.GetParameters())
            {
                var t = p.ParameterType;
                if (t.IsPointer) return null;
                if (p.IsDefined(typeof(ParamArrayAttribute), false))
                {
                    // The remaining Lua arguments, each read as the element type.
                    var e = t.GetElementType()!;
                    var ek = KindOf(e);
                    if (ek == Kind.Unsupported) return null;
                    if (ek == Kind.LooseDelegate) compiles = false;
                    variadic = true;
                    rest = new Param(e, ek);
                    break;
                }
                if (p.IsOut && t.IsByRef) continue;
                if (t.IsByRef) t = t.GetElementType()!;
                var kind = KindOf(t);
                if (kind == Kind.Unsupported) return null;
                if (kind == Kind.LooseDelegate) compiles = false;
                if (!p.HasDefaultValue) required = list.Count + 1;
                list.Add(new Param(t, kind));
            }
            return new Overload(m, list.ToArray(), required, variadic, rest, compiles);
        }

        public bool Fits(LuaHost host, LuaState L, int first, int count)
        {
            if (count < _required || count > _params.Length && !_variadic) return false;
            for (var i = _params.Length; i < count; i++)
                if (!_rest.Fits(host, L, first + i)) return false;
            if (count > _params.Length) count = _params.Length;
            for (var i = 0; i < count; i++)
                if (!_params[i].Fits(host, L, first + i)) return false;
            return true;
        }

        public int Invoke(LuaHost host, LuaState L, object? self, int first, int count) =>
            (_invoke ??= Compile())(host, L, self, first, count);

        private Invoker Compile()
        {
            var method = _method ?? throw new InvalidOperationException("a value check is never called");
            var host = Expression.Parameter(typeof(LuaHost), "host");
            var L = Expression.Parameter(typeof(LuaState), "L");
            var self = Expression.Parameter(typeof(object), "self");
            var first = Expression.Parameter(typeof(int), "first");
            var count = Expression.Parameter(typeof(int), "count");
            var locals = new List<ParameterExpression>();
            var body = new List<Expression>();
            var args = new List<Expression>();
            var byRefs = new List<ParameterExpression>();
            var visible = 0;
            foreach (var p in method.GetParameters())
            {
                var t = p.ParameterType;
                if (_variadic && visible == _params.Length)
                {
                    var restIndex = Expression.Add(first, Expression.Constant(visible));
                    var restCount = Expression.Subtract(count, Expression.Constant(visible));
                    args.Add(Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.Rest))!.MakeGenericMethod(t.GetElementType()!),
                        host, L, restIndex, restCount));
                    break;
                }
                if (t.IsByRef)
                {
                    var e = t.GetElementType()!;
                    var v = Expression.Variable(e, p.Name);
                    locals.Add(v);
                    if (!p.IsOut) body.Add(Expression.Assign(v, ReadArg(host, L, first, count, visible++, p, e)));
                    args.Add(v);
                    byRefs.Add(v);
                    continue;
                }
                args.Add(ReadArg(host, L, first, count, visible++, p, t));
            }
            Expression? target = method.IsStatic ? null : Expression.Convert(self, method.DeclaringType!);
            var call = Expression.Call(target, method, args);
            var pushed = Expression.Variable(typeof(int), "pushed");
            locals.Add(pushed);
            if (method.ReturnType == typeof(void))
            {
                body.Add(call);
                body.Add(Expression.Assign(pushed, Expression.Constant(0)));
            }
            else
            {
                var result = Expression.Variable(method.ReturnType, "result");
                locals.Add(result);
                body.Add(Expression.Assign(result, call));
                body.Add(PushValue(host, L, result));
                body.Add(Expression.Assign(pushed, Expression.Constant(1)));
            }
            foreach (var v in byRefs)
            {
                body.Add(PushValue(host, L, v));
                body.Add(Expression.AddAssign(pushed, Expression.Constant(1)));
            }
            body.Add(pushed);
            return Expression.Lambda<Invoker>(Expression.Block(locals, body), host, L, self, first, count).Compile();
        }

        private Expression ReadArg(Expression host, Expression L, Expression first, Expression count, int visible, ParameterInfo p, Type t)
        {
            var index = Expression.Add(first, Expression.Constant(visible));
            var read = _params[visible].Read(host, L, index);
            if (!p.HasDefaultValue) return read;
            var fallback = p.DefaultValue == null || p.DefaultValue == DBNull.Value
                ? (Expression)Expression.Default(t)
                : Expression.Convert(Expression.Constant(p.DefaultValue, p.DefaultValue.GetType()), t);
            return Expression.Condition(Expression.LessThan(Expression.Constant(visible), count), read, fallback);
        }
    }

    // ---- parameter kinds ------------------------------------------------------------------------------------

    private enum Kind { Unsupported, LooseDelegate, Char, Bytes, Bool, Integer, Float, String, Enum, Any, Callable, Delegate, Collection, NLuaTable, NLuaFunction, Reference, Struct, Nullable }

    private static Kind KindOf(Type t)
    {
        if (t == typeof(bool)) return Kind.Bool;
        if (t == typeof(float) || t == typeof(double)) return Kind.Float;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) ||
            t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong)) return Kind.Integer;
        if (t == typeof(string)) return Kind.String;
        if (t == typeof(byte[])) return Kind.Bytes;
        if (t.IsEnum) return Kind.Enum;
        if (t == typeof(object)) return Kind.Any;
        if (t == typeof(LuaCallable)) return Kind.Callable;
        // The adapter is looked up at the call (upper layers register theirs as their types initialise).
        if (LuaTypeBinding.IsDelegate(t)) return Kind.Delegate;
        if (LuaTypeBinding.ElementOf(t) != null) return Kind.Collection;
        if (t == typeof(NLua.LuaTable)) return Kind.NLuaTable;
        if (t == typeof(NLua.LuaFunction)) return Kind.NLuaFunction;
        if (Nullable.GetUnderlyingType(t) is { } u) return KindOf(u) is Kind.Bool or Kind.Integer or Kind.Float or Kind.Enum or Kind.Struct ? Kind.Nullable : Kind.Unsupported;
        if (t == typeof(char)) return Kind.Char;
        if (t == typeof(decimal) || t == typeof(IntPtr) || t == typeof(UIntPtr)) return Kind.Unsupported;
        if (typeof(Delegate).IsAssignableFrom(t)) return Kind.LooseDelegate;
        return t.IsValueType ? Kind.Struct : Kind.Reference;
    }

    private readonly struct Param(Type type, Kind kind)
    {
        public bool Fits(LuaHost host, LuaState L, int index)
        {
            var lt = L.Type(index);
            switch (kind)
            {
                case Kind.Bool: return lt == LuaType.Boolean;
                case Kind.Integer: return lt == LuaType.Number && IntegerFits(L, index, type) || lt == LuaType.String && L.IsNumber(index) && IntegerFits(L, index, type);
                case Kind.Float: return lt == LuaType.Number || lt == LuaType.String && L.IsNumber(index);
                case Kind.String: return lt is LuaType.String or LuaType.Number or LuaType.Nil;
                case Kind.Bytes: return lt is LuaType.String or LuaType.Nil || lt == LuaType.UserData && LuaValues.ReadObject(host, L, index) is byte[];
                case Kind.Enum:
                    if (lt == LuaType.Number) return IntegerFits(L, index, typeof(long));
                    return lt == LuaType.UserData && LuaValues.ReadObject(host, L, index)?.GetType() == type;
                case Kind.Any: return true;
                case Kind.Char: return lt == LuaType.String && L.RawLen(index) > 0;
                // Delegate or MulticastDelegate itself: only an existing delegate or nil.
                case Kind.LooseDelegate: return lt == LuaType.Nil || lt == LuaType.UserData && type.IsInstanceOfType(LuaValues.ReadObject(host, L, index));
                case Kind.Callable: return lt is LuaType.Function or LuaType.Nil;
                case Kind.Delegate: return lt is LuaType.Function or LuaType.Nil || lt == LuaType.UserData && type.IsInstanceOfType(LuaValues.ReadObject(host, L, index));
                case Kind.Collection: return lt is LuaType.Table or LuaType.Nil || lt == LuaType.UserData && type.IsInstanceOfType(LuaValues.ReadObject(host, L, index));
                case Kind.NLuaTable: return lt is LuaType.Table or LuaType.Nil;
                case Kind.NLuaFunction: return lt is LuaType.Function or LuaType.Nil;
                case Kind.Reference: return lt == LuaType.Nil || lt == LuaType.UserData && type.IsInstanceOfType(LuaValues.ReadObject(host, L, index));
                case Kind.Struct: return lt == LuaType.UserData && type.IsInstanceOfType(LuaValues.ReadObject(host, L, index));
                case Kind.Nullable:
                    return lt == LuaType.Nil || new Param(Nullable.GetUnderlyingType(type)!, KindOf(Nullable.GetUnderlyingType(type)!)).Fits(host, L, index);
                default: return false;
            }
        }

        public Expression Read(Expression host, Expression L, Expression index)
        {
            switch (kind)
            {
                case Kind.Bool: return Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.Bool))!, L, index);
                case Kind.Integer: return Expression.Convert(Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.Integer))!, L, index), type);
                case Kind.Float: return Expression.Convert(Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.Number))!, L, index), type);
                case Kind.String: return Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.String))!, L, index);
                case Kind.Bytes: return Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.Bytes))!, host, L, index);
                case Kind.Char: return Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.Char))!, L, index);
                case Kind.Enum:
                    var raw = Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.EnumValue))!, host, L, index);
                    return Expression.Convert(Expression.Convert(raw, Enum.GetUnderlyingType(type)), type);
                case Kind.Any: return Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.Any))!, host, L, index);
                case Kind.NLuaTable or Kind.NLuaFunction:
                    return Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.Translated))!.MakeGenericMethod(type), host, L, index);
                default:
                    return Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.As))!.MakeGenericMethod(type), host, L, index);
            }
        }
    }

    /// <summary>An integer parameter takes a finite number whose truncation lies in its range (3.5 gives 3).</summary>
    private static bool IntegerFits(LuaState L, int index, Type t)
    {
        if (L.IsInteger(index))
        {
            var n = L.ToInteger(index);
            return t == typeof(ulong) ? n >= 0 : InRange((double)n, t);
        }
        var d = L.ToNumber(index);
        return double.IsFinite(d) && InRange(Math.Truncate(d), t);
    }

    private static bool InRange(double d, Type t) =>
        t == typeof(int) ? d is >= int.MinValue and <= int.MaxValue
        : t == typeof(long) ? d is >= -9.2233720368547758e18 and < 9.2233720368547758e18
        : t == typeof(short) ? d is >= short.MinValue and <= short.MaxValue
        : t == typeof(byte) ? d is >= byte.MinValue and <= byte.MaxValue
        : t == typeof(sbyte) ? d is >= sbyte.MinValue and <= sbyte.MaxValue
        : t == typeof(ushort) ? d is >= ushort.MinValue and <= ushort.MaxValue
        : t == typeof(uint) ? d is >= uint.MinValue and <= uint.MaxValue
        : t == typeof(ulong) ? d is >= 0 and < 1.8446744073709552e19
        : false;

    private static Expression PushValue(Expression host, Expression L, Expression value)
    {
        var t = value.Type;
        if (t == typeof(bool)) return Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.PushBool))!, L, value);
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint))
            return Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.PushInteger))!, L, Expression.Convert(value, typeof(long)));
        if (t == typeof(float) || t == typeof(double))
            return Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.PushNumber))!, L, Expression.Convert(value, typeof(double)));
        if (t == typeof(string)) return Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.PushString))!, L, value);
        return Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.PushAny))!, host, L, Expression.Convert(value, typeof(object)));
    }
}
