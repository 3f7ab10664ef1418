using Engine.Core;

namespace GameEngine.UI;

/// <summary>A marker placed on UI effect anchors; it has no members.</summary>
public sealed class UIEffectLocator : Behaviour
{
}
