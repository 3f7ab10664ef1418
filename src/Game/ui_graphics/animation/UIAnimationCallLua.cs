using Engine.Core;

namespace GameEngine.UI.Animation;

/// <summary>The Lua screen function a clip's custom-function action calls.</summary>
public delegate void UIAnimationCallLua(SceneObject go, string funcName, string p0, string p1, string p2, float duration);
