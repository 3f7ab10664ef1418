namespace Engine.Lua;

/// <summary>A Lua argument that passed the overload check but does not convert (a table with a wrong element).</summary>
internal sealed class LuaArgumentMismatch : Exception
{
    public LuaArgumentMismatch() : base("argument does not convert") { }
}
