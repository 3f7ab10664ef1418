namespace Engine.Lua;

/// <summary>
/// Keeps a member out of Lua: reads give nil, writes raise an error. Other attribute types can be made to
/// act the same way with <see cref="LuaExports.AddNoExportAttribute"/> (NLua's own hide attribute already does).
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Constructor)]
public sealed class LuaNoExportAttribute : Attribute
{
}
