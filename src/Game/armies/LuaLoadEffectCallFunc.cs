namespace GameEngine.CharaSLG;

/// <summary>A listener of the effect manager's Lua load event; receives the Lua table it was raised with.</summary>
public delegate void LuaLoadEffectCallFunc(object? luaTable);
