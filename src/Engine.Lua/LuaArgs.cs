using KeraLua;
using LuaState = KeraLua.Lua;

namespace Engine.Lua;

/// <summary>
/// Readers of Lua arguments and pushers of results for the compiled method callers. Readers run after the
/// overload was chosen, so they only convert; a value that still does not convert raises
/// <see cref="LuaArgumentMismatch"/>, which the caller answers like any call that fits no overload.
/// </summary>
internal static class LuaArgs
{
    public static bool Bool(LuaState L, int i) => L.ToBoolean(i);

    public static long Integer(LuaState L, int i) => L.IsInteger(i) ? L.ToInteger(i) : (long)Math.Truncate(L.ToNumber(i));

    public static double Number(LuaState L, int i) => L.ToNumber(i);

    public static string? String(LuaState L, int i) => L.Type(i) == LuaType.Nil ? null : L.ToString(i, false);

    /// <summary>A Lua string as its bytes (every byte kept), or a host byte array.</summary>
    public static byte[]? Bytes(LuaHost host, LuaState L, int i) => L.Type(i) switch
    {
        LuaType.Nil => null,
        LuaType.String => L.ToBuffer(i, false),
        _ => LuaValues.ReadObject(host, L, i) as byte[] ?? throw new LuaArgumentMismatch(),
    };

    public static char Char(LuaState L, int i) => (L.ToString(i, false) ?? "\0")[0];

    /// <summary>The <paramref name="n"/> arguments from <paramref name="i"/> as a parameter array.</summary>
    public static T[] Rest<T>(LuaHost host, LuaState L, int i, int n)
    {
        if (n <= 0) return [];
        var a = new T[n];
        for (var k = 0; k < n; k++)
            a[k] = typeof(T) == typeof(object) ? (T)Any(host, L, i + k)! : As<T>(host, L, i + k);
        return a;
    }

    public static long EnumValue(LuaHost host, LuaState L, int i)
    {
        if (L.Type(i) == LuaType.Number) return Integer(L, i);
        return LuaValues.ReadObject(host, L, i) is Enum e
            ? Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)
            : throw new LuaArgumentMismatch();
    }

    public static object? Any(LuaHost host, LuaState L, int i) => LuaValues.Read(host, L, i);

    /// <summary>Tables to arrays and lists, functions to delegates and handles, host objects as they are.</summary>
    public static T As<T>(LuaHost host, LuaState L, int i)
    {
        var v = LuaConversion.ReadAs(host, L, i, typeof(T));
        if (v is T t) return t;
        // A value that converts to nothing (a table with an element of the wrong type) is no argument.
        if (v == null && default(T) == null && L.Type(i) is LuaType.Nil or LuaType.None) return default!;
        throw new LuaArgumentMismatch();
    }

    /// <summary>The value as the binding library's own handle (its table and function types).</summary>
    public static T? Translated<T>(LuaHost host, LuaState L, int i) where T : class =>
        L.Type(i) == LuaType.Nil ? null : LuaValues.ReadObject(host, L, i) as T ?? throw new LuaArgumentMismatch();

    public static void PushBool(LuaState L, bool v) => L.PushBoolean(v);

    public static void PushInteger(LuaState L, long v) => L.PushInteger(v);

    public static void PushNumber(LuaState L, double v) => L.PushNumber(v);

    public static void PushString(LuaState L, string? v)
    {
        if (v == null) L.PushNil();
        else L.PushString(v);
    }

    /// <summary>Enums as integers, byte arrays as strings, everything else as the binding always pushed it.</summary>
    public static void PushAny(LuaHost host, LuaState L, object? v) => LuaValues.Push(host, L, v);
}
