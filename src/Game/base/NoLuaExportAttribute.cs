namespace LuaHost;

/// <summary>Marks a member that stays out of the Lua bindings.</summary>
[AttributeUsage(AttributeTargets.All, AllowMultiple = false, Inherited = false)]
public sealed class NoLuaExportAttribute : Attribute
{
}
