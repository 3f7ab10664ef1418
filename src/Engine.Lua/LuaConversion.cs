using System.Collections;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Engine.Lua;

/// <summary>Conversions of single Lua arguments to host parameter types that NLua does not perform itself.</summary>
internal static class LuaConversion
{
    /// <summary>
    /// Pushes the value at <paramref name="index"/> converted for one of <paramref name="candidates"/> and returns
    /// true; returns false (nothing pushed) when no conversion applies and the value should pass unchanged.
    /// </summary>
    public static bool TryConvert(LuaHost host, LuaState L, int index, Type[] candidates)
    {
        switch (L.Type(index))
        {
            case LuaType.Table:
            {
                var target = PickCollection(L, index, candidates);
                if (target == null) return false;
                var value = ToCollection(L, index, target);
                if (value == null) return false;
                LuaValues.PushObject(host, L, value);
                return true;
            }
            case LuaType.Number:
            {
                if (candidates.Any(IsNumeric)) return false;
                var enumType = candidates.FirstOrDefault(t => t.IsEnum);
                if (enumType == null) return false;
                var n = L.IsInteger(index) ? L.ToInteger(index) : (long)L.ToNumber(index);
                LuaValues.PushObject(host, L, Enum.ToObject(enumType, n));
                return true;
            }
            case LuaType.Function:
            {
                if (candidates.Contains(typeof(LuaCallable)))
                {
                    // A parameter that keeps the Lua function itself (listener lists compare them by identity).
                    L.PushCopy(index);
                    LuaValues.PushObject(host, L, host.NewCallable(L));
                    return true;
                }
                var delegateType = candidates.FirstOrDefault(t => LuaTypeBinding.IsDelegate(t) && LuaDelegates.IsRegistered(t));
                if (delegateType == null) return false;
                L.PushCopy(index);
                var fn = host.NewCallable(L);
                var d = LuaDelegates.Create(delegateType, fn);
                if (d == null) return false;
                LuaValues.PushObject(host, L, d);
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>The Lua value at <paramref name="index"/> as a value of <paramref name="t"/>, for a reflection call.</summary>
    public static object? ReadAs(LuaHost host, LuaState L, int index, Type t)
    {
        if (L.Type(index) == LuaType.Table && LuaTypeBinding.ElementOf(t) != null) return ToCollection(L, index, t);
        var v = LuaValues.Read(host, L, index);
        switch (v)
        {
            case null: return t.IsValueType ? Activator.CreateInstance(t) : null;
            case LuaCallable fn when LuaTypeBinding.IsDelegate(t): return LuaDelegates.Create(t, fn);
            case long or double when t.IsEnum: return Enum.ToObject(t, v is double dv ? (long)dv : (long)v);
            case double d when IsNumeric(t) && t != typeof(float) && t != typeof(double) && t != typeof(decimal):
                return Convert.ChangeType(Math.Truncate(d), t, System.Globalization.CultureInfo.InvariantCulture);
            case IConvertible when IsNumeric(t) || t == typeof(bool) || t == typeof(string):
                return Convert.ChangeType(v, t, System.Globalization.CultureInfo.InvariantCulture);
            default: return v;
        }
    }

    private static bool IsNumeric(Type t) => t.IsPrimitive && t != typeof(bool) && t != typeof(char) || t == typeof(decimal);

    private static Type? PickCollection(LuaState L, int index, Type[] candidates)
    {
        var collections = candidates.Where(t => LuaTypeBinding.ElementOf(t) != null).ToArray();
        if (collections.Length <= 1) return collections.FirstOrDefault();
        L.RawGetInteger(index, 1);
        var first = L.Type(-1);
        L.Pop(1);
        var wanted = first switch
        {
            LuaType.String => new[] { typeof(string) },
            LuaType.Boolean => [typeof(bool)],
            LuaType.Number => [typeof(int), typeof(long), typeof(float), typeof(double)],
            _ => LuaTypeBinding.ElementTypes,
        };
        return collections.FirstOrDefault(t => wanted.Contains(LuaTypeBinding.ElementOf(t))) ?? collections[0];
    }

    /// <summary>The array part 1..#t as <paramref name="target"/> (T[] or List&lt;T&gt;); null when an element does not fit.</summary>
    public static object? ToCollection(LuaState L, int index, Type target)
    {
        var element = LuaTypeBinding.ElementOf(target)!;
        var count = (int)L.RawLen(index);
        // The sequence ends at #t or at the first nil, whichever comes first (as ipairs walks it).
        for (var i = 1; i <= count; i++)
        {
            var isNil = L.RawGetInteger(index, i) == LuaType.Nil;
            L.Pop(1);
            if (isNil) { count = i - 1; break; }
        }
        var array = Array.CreateInstance(element, count);
        for (var i = 0; i < count; i++)
        {
            L.RawGetInteger(index, i + 1);
            var v = Element(L, element);
            L.Pop(1);
            if (v == null) return null;
            array.SetValue(v, i);
        }
        if (target.IsArray) return array;
        var list = (IList)Activator.CreateInstance(target, count)!;
        foreach (var v in array) list.Add(v);
        return list;
    }

    private static object? Element(LuaState L, Type element)
    {
        var t = L.Type(-1);
        if (element == typeof(string)) return t == LuaType.String || t == LuaType.Number ? L.ToString(-1, false) : null;
        if (element == typeof(bool)) return t == LuaType.Boolean ? L.ToBoolean(-1) : null;
        if (t != LuaType.Number) return null;
        if (element == typeof(double)) return L.ToNumber(-1);
        if (element == typeof(float)) return (float)L.ToNumber(-1);
        // Integer elements: integers as they are, floats truncated toward zero (as for integer parameters).
        var n = L.IsInteger(-1) ? L.ToInteger(-1) : (long)L.ToNumber(-1);
        if (element == typeof(long)) return n;
        return n is >= int.MinValue and <= int.MaxValue ? (int)n : null;
    }
}
