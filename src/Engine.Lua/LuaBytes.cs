using KeraLua;
using LuaState = KeraLua.Lua;

namespace Engine.Lua;

/// <summary>
/// Byte strings between the host and Lua. A Lua string is a byte string: these helpers move it without
/// any text decoding, so 0x00, 0xFF and invalid UTF-8 arrive unchanged.
/// </summary>
public static class LuaBytes
{
    /// <summary>Pushes <paramref name="bytes"/> as a Lua string (nil for null).</summary>
    public static void Push(LuaState L, byte[]? bytes)
    {
        if (bytes == null) L.PushNil();
        else L.PushBuffer(bytes);
    }

    /// <summary>The bytes of the Lua string (or number) at <paramref name="index"/>; null for any other value.</summary>
    public static byte[]? Read(LuaState L, int index) => L.IsStringOrNumber(index) ? L.ToBuffer(index, false) : null;
}
