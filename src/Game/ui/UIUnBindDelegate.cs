namespace GameEngine.UI;

/// <summary>Told when a UI-follow binding is removed, with the parameter (a Lua table) given at bind time.</summary>
public delegate void UIUnBindDelegate(object? param);
