using KeraLua;
using LuaState = KeraLua.Lua;

namespace Engine.Lua;

/// <summary>
/// Host values to Lua and back on the handle call path: integers stay integers, floats stay floats,
/// byte arrays cross as Lua strings, enums as integers, functions as <see cref="LuaCallable"/>.
/// Anything else goes through NLua's translator.
/// </summary>
internal static class LuaValues
{
    public const int MultipleResults = -1;

    public static void Push(LuaHost host, LuaState L, object? value)
    {
        switch (value)
        {
            case null: L.PushNil(); break;
            case bool b: L.PushBoolean(b); break;
            case int i: L.PushInteger(i); break;
            case long l: L.PushInteger(l); break;
            case short s: L.PushInteger(s); break;
            case byte b8: L.PushInteger(b8); break;
            case sbyte sb: L.PushInteger(sb); break;
            case ushort us: L.PushInteger(us); break;
            case uint ui: L.PushInteger(ui); break;
            case ulong ul: L.PushInteger(unchecked((long)ul)); break;
            case float f: L.PushNumber(f); break;
            case double d: L.PushNumber(d); break;
            case string str: L.PushString(str); break;
            case byte[] bytes: L.PushBuffer(bytes); break;
            case Enum e: L.PushInteger(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            case LuaCallable fn:
                if (fn.Host != host || !fn.PushSelf(L)) L.PushNil();
                break;
            default: PushObject(host, L, value); break;
        }
    }

    /// <summary>Reads the values from <paramref name="first"/> to the top, then sets the top to <paramref name="restoreTop"/>.</summary>
    public static object?[] PopResults(LuaHost host, LuaState L, int first, int restoreTop)
    {
        var n = L.GetTop() - first + 1;
        var results = n <= 0 ? [] : new object?[n];
        for (var i = 0; i < n; i++) results[i] = Read(host, L, first + i);
        L.SetTop(restoreTop);
        return results;
    }

    public static object? Read(LuaHost host, LuaState L, int index)
    {
        switch (L.Type(index))
        {
            case LuaType.Nil:
            case LuaType.None:
                return null;
            case LuaType.Boolean:
                return L.ToBoolean(index);
            case LuaType.Number:
                return L.IsInteger(index) ? (object)L.ToInteger(index) : L.ToNumber(index);
            case LuaType.String:
                return L.ToString(index, false);
            case LuaType.Function:
                L.PushCopy(index);
                return host.NewCallable(L);
            default:
                return ReadObject(host, L, index);
        }
    }

    /// <summary>The value at <paramref name="index"/> as NLua's translator sees it (works on coroutine stacks too).</summary>
    public static object? ReadObject(LuaHost host, LuaState L, int index)
    {
        var main = host.State;
        if (L.Handle == main.Handle) return host.ReadMainStackValue(L.AbsIndex(index));
        L.PushCopy(index);
        L.XMove(main, 1);
        return host.Interpreter.Pop();
    }

    /// <summary>Pushes <paramref name="value"/> through NLua's translator onto <paramref name="L"/>.</summary>
    public static void PushObject(LuaHost host, LuaState L, object? value)
    {
        var main = host.State;
        host.Interpreter.Push(value);
        if (L.Handle != main.Handle) main.XMove(L, 1);
    }
}
