namespace GameEngine.Utils;

/// <summary>A late-step hook without arguments or result (Lua may assign a function or nil).</summary>
public delegate void LateUpdateHandler();
